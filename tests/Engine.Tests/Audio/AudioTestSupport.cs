/*
 * Helpers shared by the audio tests: a logger whose lines can be read back by level, a temporary
 * folder that deletes itself, and a builder of WAV bytes. LogCapture must be created before the
 * code whose messages are to be read. Wav.Build lets a caller set header fields that disagree with
 * the data, so a reader can be tried on files a normal writer would not produce.
 */
using Rampart.Engine.Core;
using Rampart.Engine.Logging;

namespace Rampart.Engine.Tests.Audio;

/// <summary>Gives the test its own runtime, so the log lines it reads are its own.</summary>
internal sealed class LogCapture
{
    public LogCapture()
    {
        Logger = new Logger { WriteToConsole = false };
        // The runtime is not kept; it is constructed only so that engine code logs to this logger
        // from here on.
        _ = new Runtime(logger: Logger);
    }

    public Logger Logger { get; }

    public string[] Lines(LogLevel level) =>
        Logger.Recent().Where(e => e.Level == level).Select(e => e.Message).ToArray();
}

internal sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path already has its unique name
    /// here.
    /// </summary>
    public TempFolder() { Directory.CreateDirectory(Path); }
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rampart-audio-" + Guid.NewGuid().ToString("N"));
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// An IOException, such as a file still in use or a folder already gone, is ignored so that
    /// cleanup does not fail a test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

internal static class Wav
{
    /// <summary>A WAV file assembled by hand: header fields as given, then the raw sample bytes.</summary>
    public static byte[] Build(ushort format, ushort channels, int rate, ushort bits, byte[] data,
        ushort? blockAlign = null, byte[]? extraChunk = null, uint? dataSize = null, bool extensible = false)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        // The zero holds the place of the RIFF size, which is filled in once the whole length is
        // known.
        w.Write("RIFF"u8); w.Write(0u); w.Write("WAVE"u8);
        if (extraChunk != null) w.Write(extraChunk);
        w.Write("fmt "u8);
        // The extensible header is 40 bytes: the basic 16, a 2-byte extension size and the 22
        // bytes it announces. The real format code then moves into the GUID, and the tag field
        // holds 0xFFFE.
        w.Write(extensible ? 40u : 16u);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write(channels);
        w.Write(rate);
        // Two channels of 16 bits give 4 bytes a frame. A value passed in replaces this and also
        // changes the byte rate below.
        var align = blockAlign ?? (ushort)(channels * bits / 8);
        w.Write(rate * align);
        w.Write(align);
        w.Write(bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write(bits); w.Write(0u);
            w.Write(format); // first two bytes of the sub-format GUID
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        var bytes = s.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        BitConverter.TryWriteBytes(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
