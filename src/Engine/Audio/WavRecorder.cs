using System.Buffers.Binary;

namespace Homestead.Engine;

/// <summary>Writes what the mixer makes to a 16-bit stereo WAV file, so a run can be listened to or looked at afterwards.</summary>
public sealed class WavRecorder : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream? _file;
    private readonly Log? _log;
    private readonly byte[] _bytes = new byte[4 * 2048];
    private long _dataBytes, _sizedAt;
    private bool _failed;

    private WavRecorder(FileStream file, Log? log)
    {
        _file = file;
        _log = log;
        WriteHeader();
    }

    public string? Path => _file?.Name;
    public long FramesWritten => _dataBytes / 4;

    /// <summary>Creates the file (and its folder); null, with one log line, when it cannot be made.</summary>
    public static WavRecorder? Create(string path, Log? log)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
            return new WavRecorder(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning($"audio: cannot write the recording {path}: {e.Message}");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_failed || _file is null) return;
        try
        {
            while (stereo.Length > 0)
            {
                int n = Math.Min(stereo.Length, _bytes.Length / 2);
                for (int i = 0; i < n; i++)
                {
                    // rounded, not dithered: the same mix gives the same file
                    int v = (int)MathF.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f);
                    _bytes[2 * i] = (byte)v;
                    _bytes[2 * i + 1] = (byte)(v >> 8);
                }
                _file.Write(_bytes, 0, 2 * n);
                _dataBytes += 2 * n;
                stereo = stereo[n..];
            }
            // the sizes are brought up to date each second, so a run that is killed still leaves a file that plays
            if (_dataBytes - _sizedAt >= SoundMixer.Rate * 4)
            {
                WriteHeader();
                _sizedAt = _dataBytes;
            }
        }
        catch (IOException e)
        {
            _failed = true;
            _log?.Warning($"audio: the recording {_file.Name} stopped: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_file is null) return;
        try
        {
            if (!_failed) WriteHeader();
            _file.Dispose();
        }
        catch (IOException e)
        {
            _log?.Warning($"audio: the recording {_file.Name} could not be finished: {e.Message}");
        }
    }

    // written first with the sizes so far and again at the end with the real ones
    private void WriteHeader()
    {
        if (_file is null) return;
        long end = _file.Position;
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16u);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], SoundMixer.Rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SoundMixer.Rate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        _file.Position = 0;
        _file.Write(h);
        _file.Position = Math.Max(end, HeaderBytes);
    }
}
