/*
 * Turns Jitter's contacts and trigger overlaps into enter, stay and exit notifications for game
 * objects. During a step SeeTrigger stamps trigger pairs with the step number; CollectContacts
 * then stamps solid pairs and lists those to check, and Dispatch compares the stamps with the same
 * step number to choose each phase. Pairs ended in between are marked dead and, if they had
 * entered, queued in pendingExits. Dead pairs return to the pool only at the end of Dispatch, when
 * no list refers to them any more.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Dead pairs wait here because checkedPairs, triggerPairs or pendingExits may still hold them.
    /// Reusing one earlier would send an exit to the wrong colliders.
    /// </summary>
    readonly List<ContactPair> killed = new();
    /// <summary>
    /// Copy of a collider's pairs to loop over, since Kill removes entries from the collider's own
    /// list.
    /// </summary>
    readonly List<ContactPair> pairScratch = new();

    static long PairKey(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        // The lower id fills the high half, so both argument orders give one key: ids 7 and 3 give
        // (3 << 32) | 7. The uint cast keeps a negative y from spreading its sign bits over the
        // high half.
        return ((long)x << 32) | (uint)y;
    }

    ContactPair GetOrCreatePair(Collider a, Collider b, bool trigger)
    {
        long key = PairKey(a, b);
        // An existing pair is returned unchanged, whatever the trigger argument says, so
        // SeeContact has to test IsTrigger itself.
        if (pairs.TryGetValue(key, out ContactPair? pair)) return pair;
        pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
        // A is the collider with the lower id, which keeps A and B the same from step to step
        // whichever way Jitter orders the bodies.
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.IsTrigger = trigger;
        pairs.Add(key, pair);
        a.Pairs.Add(pair);
        b.Pairs.Add(pair);
        if (trigger) triggerPairs.Add(pair);
        return pair;
    }

    /// <summary>Called from the pair filter inside the step for each trigger overlap it confirms.</summary>
    internal void SeeTrigger(Collider a, Collider b)
    {
        // Pairs that neither side listens to are not tracked at all.
        if (((ContactHooks.Of(a) | ContactHooks.Of(b)) & ContactHooks.Trigger) == 0) return;
        ContactPair pair = GetOrCreatePair(a, b, true);
        pair.SeenStep = stepIndex;
    }

    /// <summary>
    /// Takes the pair out of the lookup and both colliders but leaves Entered as it was, so the
    /// caller can still decide whether an exit is due. A second call does nothing.
    /// </summary>
    void Kill(ContactPair pair)
    {
        if (pair.Dead) return;
        pair.Dead = true;
        pairs.Remove(pair.Key);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        killed.Add(pair);
    }

    /// <summary>Ends every pair of a collider that leaves or changes kind; touching ones get their exit with the next notifications.</summary>
    void EndPairs(Collider c)
    {
        if (c.Pairs.Count == 0) return;
        pairScratch.Clear();
        pairScratch.AddRange(c.Pairs);
        foreach (ContactPair pair in pairScratch)
        {
            Kill(pair);
            // A pair that never sent an enter ends silently.
            if (pair.Entered) pendingExits.Add(pair);
        }
        pairScratch.Clear();
    }

    void DropIgnoredPairs(Collider c)
    {
        if (c.Pairs.Count == 0) return;
        pairScratch.Clear();
        pairScratch.AddRange(c.Pairs);
        foreach (ContactPair pair in pairScratch)
        {
            if (!LayersIgnore(pair.A.GameObject.Layer, pair.B.GameObject.Layer)) continue;
            Kill(pair);
            if (pair.Entered) pendingExits.Add(pair);
        }
        pairScratch.Clear();
    }

    void CheckLayers(PhysicsBody body)
    {
        bool changed = false;
        foreach (Collider c in body.Colliders)
        {
            int layer = c.GameObject.Layer;
            if (layer == c.BuiltLayer) continue;
            // Stored before the pairs are dropped, so the same change is handled once.
            c.BuiltLayer = layer;
            DropIgnoredPairs(c);
            changed = true;
        }
        // Jitter keeps a contact it already made until its cache is cleared.
        if (changed) ResetContacts(body);
    }

    void CollectContacts()
    {
        int step = stepIndex;
        ReadOnlySpan<RigidBody> active = world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody body || body.Removed) continue;
            // Contacts come first: SeeContact may create pairs, and the loop below must find them
            // in the colliders' lists in this same step.
            foreach (Arbiter arbiter in body.Jb.Contacts)
                SeeContact(arbiter, step);
            foreach (Collider c in body.Colliders)
                foreach (ContactPair pair in c.Pairs)
                {
                    // A pair between two active bodies is met from both sides; CheckedStep lists
                    // it once. Pairs not seen this step are listed too, which is how Dispatch
                    // learns that they ended. Pairs without an active body are not listed and so
                    // stay as they are.
                    if (pair.IsTrigger || pair.CheckedStep == step) continue;
                    pair.CheckedStep = step;
                    checkedPairs.Add(pair);
                }
        }
    }

    void SeeContact(Arbiter arbiter, int step)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        // Bits 0-3: points still valid after the step; bits 4-7: points the solver used in it. A body
        // sliding fast drops its points at the end of the step although they held it during the step.
        uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
        // A mask of 0x21 has bits 0 and 5 set and gives points 0 and 1. With no point left, the
        // pair stays unstamped and Dispatch will end it if it is listed.
        if (used == 0) return;
        RigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        Collider? c1 = ColliderOf(b1, cd.Key.Key1, cd.Key.Key2);
        Collider? c2 = ColliderOf(b2, cd.Key.Key1, cd.Key.Key2);
        if (c1 is null || c2 is null) return;
        if (((ContactHooks.Of(c1) | ContactHooks.Of(c2)) & ContactHooks.Collision) == 0) return;
        ContactPair pair = GetOrCreatePair(c1, c2, false);
        // The first arbiter with usable points fills the pair for this step. This also skips the
        // same arbiter when it is reached again from the other body.
        if (pair.SeenStep == step || pair.IsTrigger) return;
        pair.SeenStep = step;

        // A is chosen by collider id and body 1 by Jitter, so the two need not match.
        bool aIsBody1 = pair.A == c1;
        Collider a = pair.A, b = pair.B;
        Vector3 p1 = b1.Position;
        int n = 0;
        Vector3 impulse = Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if ((used & (1u << k)) == 0) continue;
            ref ContactData.Contact contact = ref ContactSlot(ref cd, k);
            // Jitter's normal points from body 1 to body 2; ours points from the other collider to A.
            Vector3 normal = contact.Normal;
            if (aIsBody1) normal = -normal;
            Vector3 point = p1 + (Vector3)contact.RelativePosition1;
            float j = contact.Impulse;
            pair.Points[n++] = new ContactPoint(point, normal, j, a, b);
            // Sums the push on A: two points with normal (0, 1, 0) and impulses 2 and 3 give (0,
            // 5, 0).
            impulse += normal * j;
        }
        // Points beyond this count are left over from earlier steps.
        pair.PointCount = n;
        pair.Impulse = impulse;
        Vector3 va = a.Body?.PreStepVelocity ?? Vector3.Zero;
        Vector3 vb = b.Body?.PreStepVelocity ?? Vector3.Zero;
        // Velocity of B as seen from A, taken from before the step. If A fell at (0, -5, 0) onto a
        // still B, this is (0, 5, 0).
        pair.RelativeVelocity = vb - va;
    }

    static ref ContactData.Contact ContactSlot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static Collider? ColliderOf(RigidBody body, ulong key1, ulong key2)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape s = shapes[i];
            // The caller doesn't know which key belongs to which body, so both are tried.
            if ((s.ShapeId == key1 || s.ShapeId == key2) && s is IColliderShape cs) return cs.Owner;
        }
        return null;
    }

    void Dispatch()
    {
        int step = stepIndex;
        // Exits queued since the last dispatch go out before any new enter or stay.
        DeliverPendingExits();

        foreach (ContactPair pair in checkedPairs)
        {
            // An earlier notification in this loop may have ended the pair; its exit has then gone
            // through pendingExits.
            if (pair.Dead) continue;
            if (pair.SeenStep == step) Deliver(pair, pair.Entered ? ContactPhase.Stay : ContactPhase.Enter);
            else
            {
                // Killed before the exit is sent, so a handler that removes the collider no longer
                // finds the pair and can't queue a second exit.
                Kill(pair);
                if (pair.Entered) Deliver(pair, ContactPhase.Exit);
            }
            DeliverPendingExits();
        }
        checkedPairs.Clear();

        // Index loop: a notification may start new trigger pairs only inside a step, never here,
        // but it may end some (they are marked dead and skipped).
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            ContactPair pair = triggerPairs[i];
            if (pair.Dead) continue;
            bool seen = pair.SeenStep == step;
            // Jitter stops testing pairs whose bodies all sleep: such an overlap still holds.
            bool held = !seen && pair.Entered && !IsAwake(pair.A) && !IsAwake(pair.B);
            if (seen || held) Deliver(pair, pair.Entered ? ContactPhase.Stay : ContactPhase.Enter);
            else
            {
                Kill(pair);
                if (pair.Entered) Deliver(pair, ContactPhase.Exit);
            }
            DeliverPendingExits();
        }

        if (killed.Count > 0)
        {
            // Must run while Dead is still set, before the pairs are reset and pooled.
            triggerPairs.RemoveAll(static p => p.Dead);
            foreach (ContactPair pair in killed)
            {
                pair.Reset();
                pairPool.Push(pair);
            }
            killed.Clear();
        }
    }

    /// <summary>
    /// A collider without a body counts as asleep.
    /// </summary>
    static bool IsAwake(Collider c) => c.Body is { } body && body.IsAwake;

    void DeliverPendingExits()
    {
        // An exit handler may queue more exits; the index loop picks them up in the same pass,
        // where foreach would throw.
        for (int i = 0; i < pendingExits.Count; i++) Deliver(pendingExits[i], ContactPhase.Exit);
        pendingExits.Clear();
    }

    void Deliver(ContactPair pair, ContactPhase phase)
    {
        // Set before sending, so a handler that ends the pair during its enter still causes an
        // exit.
        if (phase == ContactPhase.Enter) pair.Entered = true;
        Send(pair, pair.A, phase);
        Send(pair, pair.B, phase);
    }

    static void Send(ContactPair pair, Collider receiver, ContactPhase phase)
    {
        GameObject go = receiver.GameObject;
        SendTo(go, pair, receiver, phase);
        // The body's own object hears about its child colliders too.
        GameObject? bodyObject = receiver.Body?.Owner?.GameObject;
        if (bodyObject is not null && bodyObject != go) SendTo(bodyObject, pair, receiver, phase);
    }

    static void SendTo(GameObject go, ContactPair pair, Collider receiver, ContactPhase phase)
    {
        if (go.IsDestroyed) return;
        if (pair.IsTrigger) Component.SendTrigger(go, pair.Other(receiver), phase);
        else Component.SendCollision(go, pair.CollisionFor(receiver), phase);
    }
}
