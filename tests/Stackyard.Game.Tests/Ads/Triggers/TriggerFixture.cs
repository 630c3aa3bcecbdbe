using Stackyard.Engine;
using Stackyard.Sdk.Simulation;
using VelmorAdScripts;

namespace Stackyard.Game.Tests.Ads.Triggers;

/// <summary>The bare ads world in its menu with both networks up; triggers are placed on fresh objects in the scene.</summary>
public sealed class TriggerFixture : IDisposable
{
    public TriggerFixture(AdsProfile profile = AdsProfile.Test, bool start = true)
    {
        Ads = new AdsWorld(profile, configure: m => m.ShowAppOpenAd = false);
        if (start)
        {
            Ads.StartNetworks();
        }
        Ads.Enter(1);
    }

    public AdsWorld Ads { get; }

    public AdsManager Manager => Ads.Manager;

    public GameWorld World => Ads.World;

    /// <summary>A trigger on an object with a button; <paramref name="configure"/> runs before the object is enabled.</summary>
    public T Place<T>(Action<T>? configure = null, bool withButton = true)
        where T : AdTrigger, new()
    {
        var go = World.CreateObject(typeof(T).Name);
        go.SetActive(false);
        if (withButton)
        {
            go.AddComponent<Button>();
        }
        var trigger = go.AddComponent<T>();
        configure?.Invoke(trigger);
        go.SetActive(true);
        return trigger;
    }

    /// <summary>Counts how often an event list fired.</summary>
    public static Func<int> Count(UiEvent list)
    {
        var fired = 0;
        list.AddListener(() => fired++);
        return () => fired;
    }

    public static void Tap(AdTrigger trigger) => trigger.GetComponent<Button>()!.OnClick.Invoke();

    public void Dispose() => Ads.Dispose();
}
