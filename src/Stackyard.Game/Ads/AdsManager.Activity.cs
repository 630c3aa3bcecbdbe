using Stackyard.Sdk.Ads.Mobile;

namespace VelmorAdScripts;

/// <summary>The manager's structured ad events (<see cref="AdActivity"/>), noted where each thing happens.</summary>
public sealed partial class AdsManager
{
    /// <summary>Notes an ad event; callable from any thread (an SDK's callback is handed to the main thread first).</summary>
    internal void NoteAd(AdSource source, AdActivityKind kind, AdValue? value = null)
    {
        var world = World;
        ExecuteInUpdate(() => AdActivity.Of(world).Note(world, source, kind, value));
    }

    private static AdSource Admob(string format) => new(AdSource.Admob, format);

    private static AdSource Unity(string format) => new(AdSource.Unity, format);
}
