namespace VelmorAdScripts;

/// <summary>The networks the framework serves; a request carries an ordered list of them.</summary>
public enum AdNetworks
{
    None = 0,
    Admob = 1,
    Unity = 2,
}
