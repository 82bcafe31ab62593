using System.Diagnostics;

namespace Loftwick.Desktop.Rendering;

/// <summary>Finds system fonts through fontconfig; null when it or the font is not there.</summary>
public static class FontLocator
{
    public static string? Match(string pattern) => Run("fc-match", "-f", "%{file}", pattern) is { Length: > 0 } f && File.Exists(f) ? f : null;

    /// <summary>
    /// A font file that really covers the language (fc-match alone answers with the nearest font even when
    /// none does): fontconfig's choice when it qualifies, else the first qualifying one. Collections (.ttc)
    /// are skipped: the drawing library reads single fonts only.
    /// </summary>
    public static string? ForLanguage(string lang)
    {
        var listed = (Run("fc-list", $":lang={lang}", "file") ?? "")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.TrimEnd(':'))
            .Where(f => (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(f))
            .Order(StringComparer.Ordinal)
            .ToList();
        var matched = Match($":lang={lang}");
        return matched != null && listed.Contains(matched) ? matched : listed.FirstOrDefault();
    }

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
