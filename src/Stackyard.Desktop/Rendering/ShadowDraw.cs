using System.Numerics;

namespace Stackyard.Desktop.Rendering;

/// <summary>One soft ground shadow of a frame: its centre on the ground, radius and darkness.</summary>
internal readonly record struct ShadowDraw(Vector3 Center, float Radius, float Opacity);
