using System.Numerics;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Keeps a panel's two "banner shown" states as far from the panel's home as the banner on screen is tall (within
/// <see cref="MaxRoom"/>), so the panel clears a banner of any size at any density. Placed before the panel's <see cref="AffectedByBanner"/>, it
/// hears each notice first and sets the states that component then plays.
/// </summary>
public sealed class BannerRoomStates : Component
{
    public AnimationStatePlayer? Animator;

    /// <summary>Reference pixels of space kept between the banner and the panel.</summary>
    public float Margin = 12;

    /// <summary>The farthest the panel may move, in reference pixels, so it never runs into what lies beyond it.</summary>
    public float MaxRoom = float.MaxValue;

    private AdsManager? _subscribedTo;

    protected override void OnEnable()
    {
        Animator ??= GetComponent<AnimationStatePlayer>();
        if (AdsManager.Live is not { } manager)
        {
            return;
        }
        manager.DlgBannerAffectedPanels += Resize;
        _subscribedTo = manager;
        Resize(manager.GetBannerPosition(), manager.IsBannerShowing);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo.IsAlive())
        {
            _subscribedTo!.DlgBannerAffectedPanels -= Resize;
        }
        _subscribedTo = null;
    }

    private void Resize(BannerPositions position, bool isBannerOn)
    {
        if (!isBannerOn || Animator is null || _subscribedTo is not { } manager || CanvasOf(Transform) is not { ScaleFactor: > 0 } canvas)
        {
            return;
        }
        var room = Math.Min(manager.GetShownBannerHeightInPixels() / canvas.ScaleFactor + Margin, MaxRoom);
        if (room <= Margin)
        {
            return;
        }
        // Home is where the hide states take the panel back to.
        if (HomeOf(AffectedByBanner.TopBannerHide) is { } top)
        {
            Animator.AddState(new AnimationState(AffectedByBanner.TopBannerShow, top - new Vector2(0, room)));
        }
        if (HomeOf(AffectedByBanner.BottomBannerHide) is { } bottom)
        {
            Animator.AddState(new AnimationState(AffectedByBanner.BottomBannerShow, bottom + new Vector2(0, room)));
        }
    }

    private Vector2? HomeOf(string hideState)
    {
        foreach (var state in Animator!.States)
        {
            if (state.Name == hideState)
            {
                return state.AnchoredPosition;
            }
        }
        return null;
    }

    private static Canvas? CanvasOf(Transform? transform)
    {
        for (var at = transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                return canvas;
            }
        }
        return null;
    }
}
