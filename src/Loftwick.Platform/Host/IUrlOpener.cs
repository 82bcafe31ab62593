namespace Loftwick.Platform.Host;

/// <summary>Opens an address in the desktop's browser, supplied by the host.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the browser; false when it could not be handed over (the reason is logged).</summary>
    bool Open(string url);
}
