/*
 * Checks which paths SafeFile.ReadAllText reads and which it refuses, and with what message. Each
 * case puts one kind of entry in a temporary folder and reads it under a time limit. MakeFifo also
 * serves the other storage tests.
 */
using System.Diagnostics;
using System.Text;
using Loftwick.Engine.Storage;

namespace Loftwick.Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lw-safefile-").FullName;
    private string PathOf(string name) => Path.Combine(_dir, name);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A named pipe no one writes to: opened the ordinary way, a read waits for a writer for ever.</summary>
    internal static void MakeFifo(string path)
    {
        // mkfifo fails if the path is taken, so the name must be free; the exit code is checked
        // because a test without its pipe would prove nothing.
        using var make = Process.Start("mkfifo", [path]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }

    [Theory]
    [InlineData("plain", "{\"a\": 1}", null)]
    [InlineData("utf-16 with its mark", "Zoë", null)]
    [InlineData("at the limit", "", null)]
    [InlineData("over the limit", "", "it holds 1,025 bytes, and at most 1,024 are read")]
    [InlineData("fifo", "", "it is a FIFO, not a regular file")]
    [InlineData("device", "", "it is a character device, not a regular file")]
    [InlineData("folder", "", "it is a folder, not a regular file")]
    public async Task Only_regular_files_up_to_the_limit_are_read(string kind, string text, string? refused)
    {
        var path = PathOf("file");
        switch (kind)
        {
            // This encoding writes a byte order mark, by which the reader must recognise UTF-16.
            case "utf-16 with its mark": File.WriteAllText(path, text, Encoding.Unicode); break;
            // The text is replaced as well, because it is the result expected below; 1,024 ASCII
            // letters are exactly 1,024 bytes, and one more is refused.
            case "at the limit": text = new string('a', 1024); File.WriteAllText(path, text); break;
            case "over the limit": File.WriteAllText(path, new string('a', 1025)); break;
            case "fifo": MakeFifo(path); break;
            // The link is followed to judge its target: /dev/zero never ends, so it must be
            // refused before any read.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: File.WriteAllText(path, text); break;
        }

        // a time-out, not a hang, when a read waits for a writer
        var read = Task.Run(() => SafeFile.ReadAllText(path, 1024)).WaitAsync(TimeSpan.FromSeconds(10));
        if (refused == null) Assert.Equal(text, await read);
        else Assert.Equal(refused, (await Assert.ThrowsAsync<RefusedFileException>(() => read)).Message);
    }

    [Fact]
    public void A_missing_file_is_reported_as_missing()
    {
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllText(PathOf("none")));
        // A missing parent folder gives the same exception, as Assert.Throws accepts no other
        // type, so callers need only one case for "not there".
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllText(PathOf("none/deeper")));
    }
}
