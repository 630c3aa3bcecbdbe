using System.Collections;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Deferred calls of the framework. "_Sched" calls run on the world's scheduler (optionally bound to an object);
/// "_Engine" calls run on a host component, or on the persistent fallback host when that component is gone.
/// Every call runs its callback at most once, and only if it is set.
/// </summary>
public static class StaticMethods
{
    public static void DelayMethod_Sched(Action? method, float delay, GameObject? go = null, TaskHandle? handle = null) =>
        Schedule(DelayedFnc_Sched(method, delay), go);

    public static void DelayMethodOneFrame_Sched(Action? method, GameObject? go = null, TaskHandle? handle = null) =>
        Schedule(DelayedFncOneFrame_Sched(method), go);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/>, then <paramref name="method2"/> once that task has ended. Needs a handle.</summary>
    public static void DelayMethodWaitUntilDone_Sched(Action? method, Action? method2, float delay, GameObject? go = null, TaskHandle? handle = null)
    {
        if (handle is null)
        {
            return;
        }
        var first = Schedule(DelayedFnc_Sched(method, delay), go);
        Schedule(DelayedFncWaitUntilDone_Sched(method2, first), go);
    }

    public static void DelayMethod_Engine(Action? method, float delay, Component? mono) =>
        HostFor(mono).StartTask(DelayFnc_Engine(method, delay));

    /// <summary>Runs at the end of the current frame, after drawing.</summary>
    public static void DelayMethodOneFrame_Engine(Action? method, Component? mono) =>
        HostFor(mono).StartTask(DelayFncOneFrame_Engine(method));

    /// <summary>Counts real seconds, so it runs while the game is paused.</summary>
    public static void DelayMethodRealtime_Engine(Action? method, float delay, Component? mono) =>
        HostFor(mono).StartTask(DelayedFncRealtime_Engine(method, delay));

    public static void DelayMethodUntil_Engine(Action? method, Func<bool> condition, Component? mono) =>
        HostFor(mono).StartTask(DelayedFncUntil_Engine(method, condition));

    public static IEnumerator DelayedFnc_Sched(Action? fnc, float delay)
    {
        yield return Wait.ForSeconds(delay);
        fnc?.Invoke();
    }

    public static IEnumerator DelayedFncOneFrame_Sched(Action? fnc)
    {
        yield return Wait.NextFrame;
        fnc?.Invoke();
    }

    public static IEnumerator DelayedFncWaitUntilDone_Sched(Action? fnc, TaskHandle handle)
    {
        yield return handle;
        fnc?.Invoke();
    }

    public static IEnumerator DelayFnc_Engine(Action? fnc, float delay)
    {
        yield return Wait.ForSeconds(delay);
        fnc?.Invoke();
    }

    public static IEnumerator DelayFncOneFrame_Engine(Action? fnc)
    {
        yield return Wait.EndOfFrame;
        fnc?.Invoke();
    }

    public static IEnumerator DelayedFncRealtime_Engine(Action? fnc, float delay)
    {
        yield return Wait.ForRealSeconds(delay);
        fnc?.Invoke();
    }

    public static IEnumerator DelayedFncUntil_Engine(Action? fnc, Func<bool> condition)
    {
        yield return Wait.Until(condition);
        fnc?.Invoke();
    }

    public static void DebugLog(string msg)
    {
        if (Temp.IsDebugBuild)
        {
            GameContext.World.Log.Info(msg);
        }
    }

    public static void DebugLogError(string msg)
    {
        if (Temp.IsDebugBuild)
        {
            GameContext.World.Log.Error(msg);
        }
    }

    /// <summary>Shows or hides a group: alpha 1 or 0, and input on or off with it. A missing group is ignored.</summary>
    public static void ShowCanvasGroup(CanvasGroup? cg, bool isOn)
    {
        if (cg is null)
        {
            return;
        }
        cg.Alpha = isOn ? 1 : 0;
        cg.Interactable = isOn;
        cg.BlocksRaycasts = isOn;
    }

    /// <summary>Time scale 0 and all audio paused, or both back.</summary>
    public static void PauseGame(bool isPaused)
    {
        var world = GameContext.World;
        world.Time.TimeScale = isPaused ? 0 : 1;
        world.Audio.Paused = isPaused;
    }

    private static TaskHandle Schedule(IEnumerator routine, GameObject? go) =>
        GameContext.World.Scheduler.Run(routine, go.IsAlive() ? go : null);

    private static Component HostFor(Component? mono) =>
        mono.IsAlive() ? mono : FallbackTaskHost.For(GameContext.World);
}
