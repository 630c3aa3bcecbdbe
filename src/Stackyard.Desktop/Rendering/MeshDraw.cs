using System.Numerics;
using Stackyard.Engine;
using RaylibColor = Raylib_cs.Color;

namespace Stackyard.Desktop.Rendering;

/// <summary>One mesh of a frame: its kind, Raylib model matrix, colour and surface pattern.</summary>
internal readonly record struct MeshDraw(MeshKind Kind, Matrix4x4 Model, RaylibColor Color, SurfacePattern Pattern);
