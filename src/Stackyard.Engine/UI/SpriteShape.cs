namespace Stackyard.Engine;

/// <summary>The shapes the desktop draws procedurally; there are no image files.</summary>
public enum SpriteShape
{
    Rect,
    RoundedRect,
    Circle,
    Ring,
    Check,
    Star,
    Lock,
    SoundOn,
    SoundOff,
    ArrowLeft,
    ArrowRight,
    Gift,
    Coin,
    Hand,
    Wifi,
    Close,
    Play,
    Triangle,
    Diamond,
    Square,
    Cog,
}
