using System.Collections.Concurrent;
using Engine;
using Quellon.Collections;
using Quellon.Core;
using Quellon.Core.Utils;
using Quellon.UpdateSystem;
using Quellon.UpdateSystem.Helpers;

namespace Quellon.Callbacks;

/// <summary>
/// Delivers each listener's one-time set-up call once per run: at once when allowed, else later on the main
/// thread. Deferred requests made off the main thread (or before it is known) wait in a thread-safe inbox
/// that the main thread drains; the served set is locked because immediate calls may come from any thread.
/// </summary>
public static class PlayModeListener
{
    static readonly LockableHashSet<IPlayModeListener> GameStartListeners = new();
    static readonly HashSet<IPlayModeListener> GameStartListenersDone = new();
    static readonly ConcurrentQueue<IPlayModeListener> Inbox = new();
    static Updatable _updatable = new();
    static Updatable? _inboxPoller;

    static PlayModeListener()
    {
        GameStartListeners.OnChangesApplied += Process;
        QuellonStatics.Register(Reset);
    }

    internal static Updatable Updatable => _updatable;

    public static void PlayModeSubscribe<T>(T playModeListener, bool canBeCalledImmediately) where T : IPlayModeListener
    {
        if (ApplicationExt.IsQuitting)
            return;
        var onMain = ThreadExt.IsMain;
        if (canBeCalledImmediately && (!playModeListener.MainThreadOnly || onMain))
        {
            // A listener still queued from an earlier request is served now and must not be served again.
            if (onMain)
                GameStartListeners.Remove(playModeListener);
            TryEnterPlayMode(playModeListener);
            return;
        }
        if (!onMain)
        {
            Inbox.Enqueue(playModeListener);
            return;
        }
        if (IsServed(playModeListener))
            return;
        GameStartListeners.Add(playModeListener);
        _updatable.enabled = true;
    }

    public static void PlayModeUnsubscribe<T>(T playModeListener) where T : IPlayModeListener =>
        GameStartListeners.Remove(playModeListener);

    [StartupHook(StartupPhase.AfterSceneLoad)]
    public static void Init()
    {
        Application.Quitting -= ApplicationOnQuitting;
        Application.Quitting += ApplicationOnQuitting;
        _updatable.OnUpdate -= Enter;
        _updatable.OnUpdate += Enter;
        _updatable.enabled = true;
        _inboxPoller ??= new Updatable(DrainInbox);
        _inboxPoller.enabled = true;
        DrainInbox();
        Enter();
    }

    static void DrainInbox()
    {
        if (!ThreadExt.IsMain || Inbox.IsEmpty)
            return;
        while (Inbox.TryDequeue(out var listener))
            PlayModeSubscribe(listener, false);
        // Served in this frame: the drain's own registration would only take effect after this pass.
        Enter();
    }

    static void TryEnterPlayMode(IPlayModeListener listener)
    {
        // Marked served before the call, so that a listener subscribing itself again from its own call is not
        // called a second time; a call that throws leaves it free to subscribe again.
        lock (GameStartListenersDone)
            if (!GameStartListenersDone.Add(listener))
                return;
        try
        {
            listener.OnEnterPlayMode();
        }
        catch (Exception e)
        {
            lock (GameStartListenersDone)
                GameStartListenersDone.Remove(listener);
            QDebug.LogErrorFormat("Enter play mode: {0}", e);
        }
    }

    /// <summary>Serves the queue; listeners queued meanwhile are served by the pass the unlock starts.</summary>
    static void Process()
    {
        GameStartListeners.Lock();
        try
        {
            foreach (var listener in GameStartListeners)
            {
                TryEnterPlayMode(listener);
                GameStartListeners.Remove(listener);
            }
        }
        finally
        {
            GameStartListeners.Unlock();
        }
    }

    static void Enter()
    {
        while (GameStartListeners.Count > 0)
            Process();
        _updatable.enabled = false;
    }

    static bool IsServed(IPlayModeListener listener)
    {
        lock (GameStartListenersDone)
            return GameStartListenersDone.Contains(listener);
    }

    static void ApplicationOnQuitting()
    {
        lock (GameStartListenersDone)
            GameStartListenersDone.Clear();
        GameStartListeners.Clear();
        Inbox.Clear();
    }

    static void Reset()
    {
        ApplicationOnQuitting();
        _updatable = new Updatable();
        _inboxPoller = null;
    }
}
