namespace Loftwick.Platform;

/// <summary>Opens an address in the desktop's browser, supplied by the host.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
