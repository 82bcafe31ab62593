using System.Diagnostics;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// Finds system fonts: through fontconfig's library; where it is missing, through its tools at their usual absolute
/// paths (a launcher's PATH may be minimal); then the usual files of the common fonts. Null when none is there.
/// </summary>
public static class FontLocator
{
    private static readonly string[] ToolFolders = ["/usr/bin", "/bin", "/usr/local/bin"];

    /// <summary>Font files tried last, in order, when fontconfig cannot be asked at all.</summary>
    private static readonly Dictionary<string, string[]> KnownFiles = new()
    {
        ["DejaVu Sans"] = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf"],
        ["DejaVu Sans:bold"] = ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"],
    };

    public static string? Match(string pattern)
    {
        if (FontConfig.Available) return FontConfig.Match(pattern);
        if (Tool("fc-match") is { } tool && Run(tool, "-f", "%{file}", pattern) is { Length: > 0 } f && File.Exists(f)) return f;
        return KnownFiles.GetValueOrDefault(pattern)?.FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// A font file that really covers the language (a match alone answers with the nearest font even when
    /// none does): fontconfig's choice when it qualifies, else the first qualifying one. Collections (.ttc)
    /// are skipped: the drawing library reads single fonts only.
    /// </summary>
    public static string? ForLanguage(string lang)
    {
        var all = FontConfig.List($":lang={lang}")
                  ?? (Tool("fc-list") is { } tool ? (Run(tool, $":lang={lang}", "file") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(l => l.TrimEnd(':')).ToList() : []);
        var listed = all.Where(FontConfig.Readable).Distinct().Order(StringComparer.Ordinal).ToList();
        var matched = Match($":lang={lang}");
        return matched != null && listed.Contains(matched) ? matched : listed.FirstOrDefault();
    }

    /// <summary>A font file that has the character, for a text no face of ours can draw; null when none has it.</summary>
    public static string? ForCharacter(int codepoint) => FontConfig.WithCharacter(codepoint);

    private static string? Tool(string name) => ToolFolders.Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Hangul syllables and letters, drawn from the Korean fallback font.</summary>
    public static bool IsHangul(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF;

    /// <summary>Code points drawn from the CJK fallback font: kana, Han, Hangul and full-width forms.</summary>
    public static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xA960 and <= 0xA97F
            or >= 0xAC00 and <= 0xD7FF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F
            or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
