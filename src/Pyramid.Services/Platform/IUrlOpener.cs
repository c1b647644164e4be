namespace Pyramid.Services.Platform;

/// <summary>Opens a web address in the system browser (a world service). Only http and https are opened.</summary>
public interface IUrlOpener
{
    /// <summary>True when the browser was asked to open the address; false when it was refused or could not start.</summary>
    bool OpenAddress(string address);
}
