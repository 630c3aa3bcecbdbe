namespace Stackyard.Engine;

/// <summary>Hands a web address to the system's browser. Only absolute http and https addresses reach it.</summary>
public interface IUrlOpener
{
    /// <summary>True when the browser was asked to open the address.</summary>
    bool Open(Uri address);
}
