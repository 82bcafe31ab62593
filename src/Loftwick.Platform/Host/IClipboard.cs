namespace Loftwick.Platform.Host;

/// <summary>The desktop's clipboard, supplied by the host.</summary>
public interface IClipboard
{
    void SetText(string text);
}
