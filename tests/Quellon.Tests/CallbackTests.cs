/*
 * Checks the event relays attached to game objects, the play-mode listener queue, and the
 * singleton bases for components and assets, using the host that HostTest supplies. Many tests
 * write calls to a journal and compare the whole list, so an extra, missing or misplaced call
 * fails. The listener tests start the host themselves, because a subscription takes a different
 * path before start-up, while running and after quitting. While running, the flag passed to
 * PlayModeSubscribe chooses between serving at once and queuing for the next step.
 */
using Engine;
using Quellon.Callbacks;
using Quellon.Core;
using Quellon.Core.Utils;

namespace Quellon.Tests;

public class RelayTests : HostTest
{
    [Fact]
    public void One_relay_per_object_reports_activation_changes_in_order()
    {
        var target = new GameObject("target");
        var relay = target.GetCallbacks();
        // Asking through a component must lead to its game object's relay, not to a second one.
        Assert.Same(relay, target.AddComponent<Marker>().GetCallbacks());
        Assert.Single(target.Components.OfType<Quellon.Callbacks.Inner.Callbacks>());
        Assert.True(relay.IsEmpty);

        var journal = new List<string>();
        relay.OnDestroyed += r => journal.Add("destroyed " + r.gameObject.Name);
        // One subscriber to a single event is enough to make the relay count as in use.
        Assert.False(relay.IsEmpty);
        relay.OnEnabled += _ => journal.Add("enabled");
        relay.OnDisabled += _ => journal.Add("disabled");
        relay.OnActiveChanged += (_, active) => journal.Add("active " + active);

        target.SetActive(false);
        target.SetActive(true);
        // The object is active when destroyed, so it first reports disabled and inactive. The
        // destroyed entry comes last although its handler was subscribed first.
        EngineObject.Destroy(target);
        Assert.Equal(["disabled", "active False", "enabled", "active True", "disabled", "active False", "destroyed target"], journal);
    }

    sealed class Box : Collider { }

    [Fact]
    public void Contact_relays_pass_the_other_collider_on()
    {
        var zone = new GameObject("zone");
        var other = new GameObject("other").AddComponent<Box>();
        var journal = new List<string>();
        var triggers = zone.GetTriggerCallbacks();
        // Records whether the relay passes itself as sender, hence the True in the expected entry.
        triggers.OnEnter += (relay, o) => journal.Add($"enter {o.Name} {ReferenceEquals(relay, triggers)}");
        triggers.OnExit += (_, o) => journal.Add("exit " + o.Name);
        zone.GetTriggerStayCallback().OnStay += (_, o) => journal.Add("stay " + o.Name);

        // The phases are sent by hand, so no physics step or collider shape is needed.
        Component.SendTrigger(zone, other, ContactPhase.Enter);
        Component.SendTrigger(zone, other, ContactPhase.Stay);
        Component.SendTrigger(zone, other, ContactPhase.Exit);
        Assert.Equal(["enter other True", "stay other", "exit other"], journal);
    }

    [Fact]
    public void Stay_relay_removes_itself_when_nobody_listens()
    {
        var target = new GameObject("t");
        var stay = target.GetTriggerStayCallback();
        TriggerStayHandler handler = (_, _) => { };
        stay.OnStay += handler;
        // With a listener attached this call must leave the relay alive; it goes once the same
        // delegate instance has been removed, which is why the handler is kept in a variable.
        stay.DestroyIfEmpty();
        Assert.True(((EngineObject)stay).IsAlive());
        stay.OnStay -= handler;
        stay.DestroyIfEmpty();
        Assert.False(((EngineObject)stay).IsAlive());

        var particles = target.GetParticleCallbacks();
        var stopped = 0;
        particles.OnParticleSystemStop += _ => stopped++;
        Component.SendParticleStopped(target);
        Assert.Equal(1, stopped);
    }
}

public class PlayModeListenerTests() : HostTest(start: false)
{
    sealed class Listener(List<string> journal, string name, bool mainThreadOnly = true) : IPlayModeListener
    {
        public Action? During;
        public bool MainThreadOnly => mainThreadOnly;
        public void OnEnterPlayMode()
        {
            // The name is written before During runs, so a listener that throws still leaves its
            // entry.
            journal.Add(name);
            During?.Invoke();
        }
    }

    readonly List<string> _journal = new();

    sealed class EarlySubscriber : Component
    {
        /// <summary>
        /// AddComponent creates the component and takes no constructor arguments, so the listener
        /// comes in through a static that the test must set before Host.Start.
        /// </summary>
        public static IPlayModeListener? Listener;
        protected override void Awake()
        {
            PlayModeListener.PlayModeSubscribe(Listener!, true);
            // The repeated request checks that subscribing twice before start-up still leads to
            // one call.
            PlayModeListener.PlayModeSubscribe(Listener!, true);
        }
    }

    [Fact]
    public void A_listener_subscribed_before_start_up_is_served_once_by_the_start_up_hook()
    {
        EarlySubscriber.Listener = new Listener(_journal, "early");
        Host.Scenes.Register("first", _ => new GameObject("s").AddComponent<EarlySubscriber>());
        Host.Start();
        Assert.Equal(["early"], _journal);
        Host.Step(3);
        // Once served, a listener is not called again, even when immediate service is asked for.
        PlayModeListener.PlayModeSubscribe(EarlySubscriber.Listener, true);
        Assert.Equal(["early"], _journal);
    }

    [Fact]
    public void Queued_listeners_are_served_once_each_and_may_queue_or_withdraw_others()
    {
        Host.Start();
        var a = new Listener(_journal, "a");
        var b = new Listener(_journal, "b");
        var c = new Listener(_journal, "c");
        var withdrawn = new Listener(_journal, "withdrawn");
        // Queued first, so its exception would keep the others from being served if it were
        // allowed to escape.
        var failing = new Listener(_journal, "failing") { During = () => throw new InvalidOperationException("no set-up") };
        a.During = () =>
        {
            // Queued while the queue is being worked through, and still served within that same
            // step.
            PlayModeListener.PlayModeSubscribe(c, false);
            PlayModeListener.PlayModeUnsubscribe(withdrawn);
        };
        // Both a and b withdraw the same listener, so the second withdrawal has to be harmless.
        b.During = () => PlayModeListener.PlayModeUnsubscribe(withdrawn);
        foreach (var listener in new[] { failing, a, a, b, withdrawn })
            PlayModeListener.PlayModeSubscribe(listener, false);
        Assert.Empty(_journal);

        Host.Step();
        // Sorted, because the test fixes who is served and not in which order. Five requests, with
        // a queued twice and one withdrawn, leave a, b and failing; c was added by a.
        Assert.Equal(["a", "b", "c", "failing"], _journal.Order());
        Assert.Contains(Messages(LogType.Error), m => m.StartsWith("Enter play mode: ") && m.Contains("no set-up"));

        // Served is final; the failed one may try again.
        _journal.Clear();
        PlayModeListener.PlayModeSubscribe(a, true);
        PlayModeListener.PlayModeSubscribe(failing, true);
        Assert.Equal(["failing"], _journal);
        // With nothing left to serve, the per-frame update is switched off.
        Assert.False(PlayModeListener.Updatable.enabled);
    }

    [Fact]
    public void A_queued_listener_served_at_once_later_is_not_served_again()
    {
        Host.Start();
        var listener = new Listener(_journal, "x");
        PlayModeListener.PlayModeSubscribe(listener, false);
        // The immediate request runs the listener while its queued entry is still pending; the
        // steps that follow must not run it a second time.
        PlayModeListener.PlayModeSubscribe(listener, true);
        Host.Step(2);
        Assert.Equal(["x"], _journal);

        var selfish = new Listener(_journal, "self");
        // The listener subscribes itself from inside its own call. It must already be recognised
        // as being served, or the calls would recurse without end.
        selfish.During = () => PlayModeListener.PlayModeSubscribe(selfish, true);
        PlayModeListener.PlayModeSubscribe(selfish, true);
        Assert.Equal(["x", "self"], _journal);
    }

    [Fact]
    public void Requests_from_other_threads_are_served_on_the_main_thread()
    {
        Host.Start();
        var listener = new Listener(_journal, "far");
        int? servedOn = null;
        listener.During = () => servedOn = Environment.CurrentManagedThreadId;
        OnOtherThread(() =>
        {
            // Immediate service is requested, but the listener demands the main thread, so the
            // request waits for the next Host.Step.
            PlayModeListener.PlayModeSubscribe(listener, true);
            return 0;
        });
        Assert.Empty(_journal);
        Host.Step();
        Assert.Equal(["far"], _journal);
        Assert.Equal(Environment.CurrentManagedThreadId, servedOn);

        // Without the main-thread demand the listener is served during the call on the other
        // thread, so no step is needed before the check.
        var anywhere = new Listener(_journal, "anywhere", mainThreadOnly: false);
        OnOtherThread(() =>
        {
            PlayModeListener.PlayModeSubscribe(anywhere, true);
            return 0;
        });
        Assert.Equal(["far", "anywhere"], _journal);
    }

    [Fact]
    public void Nothing_is_served_after_the_quit_notification()
    {
        Host.Start();
        Host.Quit();
        // After quitting, even an immediate request is dropped, and the next step does not deliver
        // it either.
        PlayModeListener.PlayModeSubscribe(new Listener(_journal, "late"), true);
        Host.Step();
        Assert.Empty(_journal);
    }
}

public class SingletonTests : HostTest
{
    sealed class Solo : SingletonMono<Solo>
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    sealed class Auto : SingletonMonoAuto<Auto>
    {
    }

    sealed class SceneBound : SingletonMonoAuto<SceneBound>
    {
        /// <summary>
        /// With false here the instance goes when the next scene loads, as the test below shows,
        /// while Auto's instance is placed in the persistent scene.
        /// </summary>
        protected override bool IsDestroyableOnLoad => false;
    }

    [Fact]
    public void A_second_scene_singleton_removes_itself_with_a_warning()
    {
        var first = new GameObject("first").AddComponent<Solo>();
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<Solo>();
        Assert.Same(first, Solo.Instance);
        Assert.False(second.IsAlive());
        // The duplicate removes its own component and leaves the game object that carried it
        // alone.
        Assert.True(secondObject.IsAlive());
        Assert.Equal(["Trying to instantiate second instance of Solo"], Messages(LogType.Warning));
        Assert.Equal(1, first.Inits);

        var third = new GameObject("third");
        EngineObject.Destroy(first.GameObject);
        // Destroying the first holder freed the place without a step, so this one registers and
        // gets its own single Init.
        var replacement = third.AddComponent<Solo>();
        Assert.Same(replacement, Solo.Instance);
        Assert.Equal(1, replacement.Inits);
    }

    [Fact]
    public void Auto_singletons_are_made_once_named_after_their_type()
    {
        var auto = Auto.Instance;
        Assert.Same(auto, Auto.Instance);
        Assert.Equal("Auto", auto.Name);
        Assert.Same(Host.Scenes.PersistentScene, auto.GameObject.Scene);
        EngineObject.Destroy(auto.GameObject);
        // After destruction the next read makes a fresh instance instead of returning the dead
        // one.
        Assert.NotSame(auto, Auto.Instance);

        Host.Scenes.Register("one", _ => { });
        Host.Scenes.Register("two", _ => { });
        Host.Scenes.LoadSceneNow("one");
        var bound = SceneBound.Instance;
        Host.Scenes.LoadSceneNow("two");
        Assert.False(bound.IsAlive());
        Assert.NotSame(bound, SceneBound.Instance);

        // A registered instance is still handed out while quitting; making a new one is refused.
        var last = SceneBound.Instance;
        Host.Quit();
        Assert.Same(last, SceneBound.Instance);
        // Emptying the registration forces the next read to create an instance, which is the case
        // refused while quitting.
        EngineObject.DestroyImmediate(last.GameObject);
        Assert.Equal("Cannot be called while quitting play mode", Assert.Throws<Exception>(() => SceneBound.Instance).Message);
    }

    /// <summary>
    /// The attribute gives the folder and the type name is appended: Config/Sub/Placed. Plain has
    /// no attribute and falls under Global.
    /// </summary>
    [SingletonAsset("Config/Sub")]
    sealed class Placed : SingletonAsset<Placed>
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    sealed class Plain : SingletonAsset<Plain>
    {
    }

    [Fact]
    public void Asset_singletons_load_from_their_folder_and_register_once()
    {
        Assert.Equal("Config/Sub/Placed", Placed.FullResourcesPath);
        Assert.Equal("Global/Plain", Plain.FullResourcesPath);
        Assert.Equal("Global/SingletonAsset", SingletonAsset.FullResourcesPath);
        // No asset is there yet. The miss must not be remembered, since the same read succeeds
        // once the asset has been added.
        Assert.Null(Placed.Instance);

        var asset = new Placed();
        Host.Resources.Add("Config/Sub/Placed", asset);
        Assert.Same(asset, Placed.Instance);
        Assert.Same(asset, Placed.Instance);
        Assert.Equal(1, asset.Inits);

        var rival = new Placed();
        // The enable and disable hooks are called by hand. A rival is ignored while another asset
        // is registered, and can take over after that one is disabled.
        rival.OnAssetEnabled();
        Assert.Same(asset, Placed.Instance);
        asset.OnAssetDisabled();
        rival.OnAssetEnabled();
        Assert.Same(rival, Placed.Instance);
    }

    [Fact]
    public void The_routine_runner_needs_no_component_of_the_caller()
    {
        var ran = 0;
        CoroutineRunner.StartCoroutine(Count());
        // Two increments lie on either side of one yield; the third step shows that the finished
        // routine does not start over.
        Host.Step(3);
        Assert.Equal(2, ran);

        System.Collections.IEnumerator Count()
        {
            ran++;
            yield return null;
            ran++;
        }
    }
}
