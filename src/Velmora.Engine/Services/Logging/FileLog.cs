using System.Text;

namespace Velmora.Engine.Services.Logging;

/// <summary>
/// A log appended to a file (its folder is created). Every line is flushed, so the file tells what
/// happened up to a crash.
/// </summary>
public sealed class FileLog : TextWriterLog, IDisposable
{
    private readonly StreamWriter writer;

    private FileLog(StreamWriter writer, Func<DateTimeOffset>? now) : base(writer, now) => this.writer = writer;

    /// <summary>Opens <paramref name="path"/> for appending.</summary>
    public static FileLog Open(string path, Func<DateTimeOffset>? now = null)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new FileLog(new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)), now);
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => writer.Dispose();
}
