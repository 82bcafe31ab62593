using System.Runtime.InteropServices;

namespace Loftwick.Desktop.Rendering;

/// <summary>
/// The system's font library (libfontconfig.so.1) asked directly: matching a pattern, listing the fonts of a
/// language, and finding a font that has a given character. Null answers where the library is not installed.
/// </summary>
public static unsafe class FontConfig
{
    private const string Lib = "libfontconfig.so.1";
    private const int ResultMatch = 0, MatchPattern = 0;

    private static readonly Lazy<bool> Ready = new(() =>
    {
        try { return FcInit() != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    });

    /// <summary>Whether the library is there and set up.</summary>
    public static bool Available => Ready.Value;

    private static readonly object Gate = new();

    /// <summary>The file fontconfig picks for a pattern ("DejaVu Sans:bold"), or null.</summary>
    public static string? Match(string pattern)
    {
        if (!Available) return null;
        lock (Gate)
        {
            var p = FcNameParse(pattern);
            if (p == 0) return null;
            try { return Best(p, 0); }
            finally { FcPatternDestroy(p); }
        }
    }

    /// <summary>The files of every font that matches a pattern (":lang=ja"), or null without the library.</summary>
    public static List<string>? List(string pattern)
    {
        if (!Available) return null;
        lock (Gate)
        {
            var p = FcNameParse(pattern);
            if (p == 0) return [];
            var os = FcObjectSetCreate();
            FcObjectSetAdd(os, "file");
            var set = FcFontList(0, p, os);
            try
            {
                var files = new List<string>();
                if (set != 0)
                    for (var i = 0; i < ((FontSetData*)set)->Count; i++)
                        if (FileOf(((FontSetData*)set)->Fonts[i]) is { } f) files.Add(f);
                return files;
            }
            finally
            {
                if (set != 0) FcFontSetDestroy(set);
                FcObjectSetDestroy(os);
                FcPatternDestroy(p);
            }
        }
    }

    /// <summary>
    /// A font file the drawing library can read (.ttf, .otf) that has the character, nearest to the pattern in
    /// fontconfig's order; null when none has it.
    /// </summary>
    public static string? WithCharacter(int codepoint, string pattern = "sans-serif")
    {
        if (!Available) return null;
        lock (Gate)
        {
            var p = FcNameParse(pattern);
            if (p == 0) return null;
            var cs = FcCharSetCreate();
            try
            {
                FcCharSetAddChar(cs, (uint)codepoint);
                FcPatternAddCharSet(p, "charset", cs);
                return Best(p, codepoint);
            }
            finally
            {
                FcCharSetDestroy(cs);
                FcPatternDestroy(p);
            }
        }
    }

    /// <summary>Whether a font file has the character (null: not known to fontconfig, or no library).</summary>
    public static bool? Covers(string file, int codepoint)
    {
        if (!Available) return null;
        lock (Gate)
        {
            var p = FcPatternCreate();
            FcPatternAddString(p, "file", file);
            var os = FcObjectSetCreate();
            FcObjectSetAdd(os, "charset");
            var set = FcFontList(0, p, os);
            try
            {
                if (set == 0 || ((FontSetData*)set)->Count == 0) return null;
                return FcPatternGetCharSet(((FontSetData*)set)->Fonts[0], "charset", 0, out var cs) == ResultMatch && FcCharSetHasChar(cs, (uint)codepoint) != 0;
            }
            finally
            {
                if (set != 0) FcFontSetDestroy(set);
                FcObjectSetDestroy(os);
                FcPatternDestroy(p);
            }
        }
    }

    /// <summary>The sorted candidates for a prepared pattern: the first readable file (that has the character, when one is asked for).</summary>
    private static string? Best(nint pattern, int codepoint)
    {
        FcConfigSubstitute(0, pattern, MatchPattern);
        FcDefaultSubstitute(pattern);
        var set = FcFontSort(0, pattern, 1, 0, out _);
        if (set == 0) return null;
        try
        {
            for (var i = 0; i < ((FontSetData*)set)->Count; i++)
            {
                var font = ((FontSetData*)set)->Fonts[i];
                if (FileOf(font) is not { } file || !Readable(file)) continue;
                if (codepoint > 0 && !(FcPatternGetCharSet(font, "charset", 0, out var cs) == ResultMatch && FcCharSetHasChar(cs, (uint)codepoint) != 0))
                    continue;
                return file;
            }
            return null;
        }
        finally { FcFontSetDestroy(set); }
    }

    /// <summary>Collections (.ttc) and bitmap formats are left out: the drawing library reads single outline fonts only.</summary>
    public static bool Readable(string file) =>
        (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(file);

    private static string? FileOf(nint font) =>
        FcPatternGetString(font, "file", 0, out var s) == ResultMatch && s != 0 ? Marshal.PtrToStringUTF8(s) : null;

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSetData
    {
        public int Count, Size;
        public nint* Fonts;
    }

    [DllImport(Lib)] private static extern int FcInit();
    [DllImport(Lib)] private static extern nint FcNameParse([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Lib)] private static extern nint FcPatternCreate();
    [DllImport(Lib)] private static extern void FcPatternDestroy(nint p);
    [DllImport(Lib)] private static extern int FcPatternAddString(nint p, string obj, [MarshalAs(UnmanagedType.LPUTF8Str)] string s);
    [DllImport(Lib)] private static extern int FcPatternAddCharSet(nint p, string obj, nint cs);
    [DllImport(Lib)] private static extern int FcPatternGetString(nint p, string obj, int n, out nint s);
    [DllImport(Lib)] private static extern int FcPatternGetCharSet(nint p, string obj, int n, out nint cs);
    [DllImport(Lib)] private static extern int FcConfigSubstitute(nint config, nint p, int kind);
    [DllImport(Lib)] private static extern void FcDefaultSubstitute(nint p);
    [DllImport(Lib)] private static extern nint FcFontSort(nint config, nint p, int trim, nint csp, out int result);
    [DllImport(Lib)] private static extern nint FcFontList(nint config, nint p, nint os);
    [DllImport(Lib)] private static extern void FcFontSetDestroy(nint set);
    [DllImport(Lib)] private static extern nint FcObjectSetCreate();
    [DllImport(Lib)] private static extern int FcObjectSetAdd(nint os, string obj);
    [DllImport(Lib)] private static extern void FcObjectSetDestroy(nint os);
    [DllImport(Lib)] private static extern nint FcCharSetCreate();
    [DllImport(Lib)] private static extern int FcCharSetAddChar(nint cs, uint ucs4);
    [DllImport(Lib)] private static extern int FcCharSetHasChar(nint cs, uint ucs4);
    [DllImport(Lib)] private static extern void FcCharSetDestroy(nint cs);
}
