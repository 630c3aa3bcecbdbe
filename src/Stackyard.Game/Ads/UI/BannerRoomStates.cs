using System.Numerics;
using Stackyard.Engine;

namespace VelmorAdScripts;

/// <summary>
/// Keeps a panel's two "banner shown" states as far from the panel's home as the banner on screen is tall, so the
/// panel clears a banner of any size at any density. A panel may move at most <see cref="MaxRoom"/>; for a taller
/// banner it also shrinks toward its pivot until its edge facing the banner has come the rest of the way (measured on
/// its own height, so such a panel is not stretched vertically, and its pivot is not on that edge). The states
/// follow the banner's height and the canvas's scale as the window changes. Placed before the panel's
/// <see cref="AffectedByBanner"/>, it hears each notice first and sets the states that component then plays.
/// </summary>
public sealed class BannerRoomStates : Component
{
    public AnimationStatePlayer? Animator;

    /// <summary>Reference pixels of space kept between the banner and the panel.</summary>
    public float Margin = 12;

    /// <summary>The farthest the panel may move, in reference pixels, so it never runs into what lies beyond it.</summary>
    public float MaxRoom = float.MaxValue;

    /// <summary>The smallest a panel shrinks to, of its home scale; past it the banner wins.</summary>
    public float MinScale = 0.5f;

    private AdsManager? _subscribedTo;
    private BannerPositions _position;
    private float _sizedForBannerHeight;
    private float _sizedForCanvasScale;
    private Action? _screenChanged;

    protected override void OnEnable()
    {
        Animator ??= GetComponent<AnimationStatePlayer>();
        if (AdsManager.Live is not { } manager)
        {
            return;
        }
        manager.DlgBannerAffectedPanels += Resize;
        _subscribedTo = manager;
        _screenChanged ??= OnScreenChanged;
        World.Device.ScreenChanged += _screenChanged;
        Resize(manager.GetBannerPosition(), manager.IsBannerShowing);
    }

    protected override void OnDisable()
    {
        if (_subscribedTo.IsAlive())
        {
            _subscribedTo!.DlgBannerAffectedPanels -= Resize;
        }
        if (_screenChanged is not null)
        {
            World.Device.ScreenChanged -= _screenChanged;
        }
        _subscribedTo = null;
    }

    /// <summary>
    /// A banner on screen that changed height in reference pixels (the window was resized) gets room anew. Asked
    /// only when the screen changes: the banner's own changes come as notices.
    /// </summary>
    private void OnScreenChanged()
    {
        if (_subscribedTo is not { IsBannerShowing: true } manager || Animator is null || CanvasOf(Transform) is not { } canvas)
        {
            return;
        }
        if (manager.GetShownBannerHeightInPixels() == _sizedForBannerHeight && canvas.ScaleFactor == _sizedForCanvasScale)
        {
            return;
        }
        Resize(_position, true);
        if (Animator.CurrentState is AffectedByBanner.TopBannerShow or AffectedByBanner.BottomBannerShow)
        {
            Animator.Play(Animator.CurrentState);
        }
    }

    private void Resize(BannerPositions position, bool isBannerOn)
    {
        if (!isBannerOn || Animator is null || _subscribedTo is not { } manager || CanvasOf(Transform) is not { ScaleFactor: > 0 } canvas)
        {
            return;
        }
        _position = position;
        _sizedForBannerHeight = manager.GetShownBannerHeightInPixels();
        _sizedForCanvasScale = canvas.ScaleFactor;
        var room = _sizedForBannerHeight / _sizedForCanvasScale + Margin;
        if (room <= Margin)
        {
            return;
        }
        var moved = Math.Min(room, MaxRoom);
        var rest = room - moved;
        var rect = Animator.Target ?? GetComponent<UiRect>();
        // Home is where the hide states take the panel back to.
        if (HomeOf(AffectedByBanner.TopBannerHide) is { AnchoredPosition: { } top } topHome)
        {
            // Shrinking toward the pivot brings the top edge down by its distance above the pivot.
            var reach = rect is null ? 0 : rect.SizeDelta.Y * (1 - rect.Pivot.Y);
            Animator.AddState(new AnimationState(AffectedByBanner.TopBannerShow, top - new Vector2(0, moved), Shrunk(topHome.Scale, rest, reach)));
        }
        if (HomeOf(AffectedByBanner.BottomBannerHide) is { AnchoredPosition: { } bottom } bottomHome)
        {
            var reach = rect is null ? 0 : rect.SizeDelta.Y * rect.Pivot.Y;
            Animator.AddState(new AnimationState(AffectedByBanner.BottomBannerShow, bottom + new Vector2(0, moved), Shrunk(bottomHome.Scale, rest, reach)));
        }
    }

    /// <summary>
    /// The home scale, made smaller so that an edge <paramref name="reach"/> from the pivot comes <paramref name="rest"/>
    /// nearer; null (scale left alone) when the panel's home scale is not part of its states.
    /// </summary>
    private Vector3? Shrunk(Vector3? home, float rest, float reach)
    {
        if (home is not { } scale)
        {
            return null;
        }
        if (rest <= 0 || reach <= 0)
        {
            return scale;
        }
        var factor = Math.Max(MinScale, 1 - rest / reach);
        return new Vector3(scale.X * factor, scale.Y * factor, scale.Z);
    }

    private AnimationState? HomeOf(string hideState)
    {
        foreach (var state in Animator!.States)
        {
            if (state.Name == hideState)
            {
                return state;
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
