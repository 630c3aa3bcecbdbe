/// <summary>A point in window pixels with (0, 0) at the top left, where an X pointer tool aims.</summary>
public readonly record struct ScreenPoint(int X, int Y);
