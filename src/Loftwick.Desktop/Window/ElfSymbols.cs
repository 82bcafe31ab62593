using System.Buffers.Binary;
using System.Text;

namespace Loftwick.Desktop.Window;

/// <summary>
/// Reads function symbols from the full symbol table of a 64-bit little-endian ELF shared library: that table
/// also names the functions the library does not export, at their offsets in the file's address space.
/// </summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionHeaderSize = 64;

    /// <summary>The offsets and sizes of the named functions found; an unreadable or foreign file gives none.</summary>
    public static Dictionary<string, (ulong Offset, ulong Size)> Functions(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, (ulong, ulong)>();
        var ambiguous = new HashSet<string>();
        byte[] f;
        try { f = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Loftwick.Engine.Log.Warn($"{path} could not be read for its symbols: {e.Message}");
            return found;
        }
        // ELF magic, 64-bit, little-endian
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        var shOff = BinaryPrimitives.ReadUInt64LittleEndian(f.AsSpan(0x28));
        var shNum = BinaryPrimitives.ReadUInt16LittleEndian(f.AsSpan(0x3C));
        if (shOff == 0 || shOff + (ulong)shNum * SectionHeaderSize > (ulong)f.Length) return found;

        for (var i = 0; i < shNum; i++)
        {
            var sh = f.AsSpan((int)shOff + i * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var (symOff, symSize) = (BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]), BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shNum || symOff + symSize > (ulong)f.Length) return found;
            var strSh = f.AsSpan((int)shOff + (int)link * SectionHeaderSize, SectionHeaderSize);
            var (strOff, strSize) = (BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]));
            if (strOff + strSize > (ulong)f.Length) return found;
            var strings = f.AsSpan((int)strOff, (int)strSize);

            for (var s = 0UL; s + SymbolSize <= symSize; s += SymbolSize)
            {
                var sym = f.AsSpan((int)(symOff + s), SymbolSize);
                if ((sym[4] & 0xF) != FunctionType) continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (!names.Contains(name)) continue;
                var entry = (BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]), BinaryPrimitives.ReadUInt64LittleEndian(sym[16..]));
                // a name given to two different functions (two files' local helpers) cannot be trusted
                if (found.TryGetValue(name, out var seen) && seen != entry) ambiguous.Add(name);
                else found[name] = entry;
            }
        }
        foreach (var name in ambiguous) found.Remove(name);
        return found;
    }
}
