namespace Stackyard.Engine;

public enum ParticleSpace
{
    /// <summary>World units, drawn as small lit chips in the scene.</summary>
    World,

    /// <summary>Fractions of the screen from the top left (x across, y down), drawn as flakes over the UI.</summary>
    Screen,
}
