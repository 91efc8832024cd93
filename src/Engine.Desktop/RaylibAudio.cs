using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Plays the engine's mix on the sound device as one stream. Without a device (no sound card, a CI machine) the
/// mix is still made, so a recording and the game's sense of what is playing stay the same, and the game says so
/// in one line.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    // a stream buffer of about 43 ms: two of them outlast a slow frame of the software renderer
    private const int BufferFrames = 2048;
    // the host's, not the process's: the device lives as long as the window that opened it
    private readonly Runtime _runtime;
    private StreamSink? _sink;
    private bool _disposed;

    private RaylibAudio(Runtime runtime) => _runtime = runtime;

    /// <summary>Gives the runtime a mixing device (keeping one it has) and connects it to the speakers when there are any.</summary>
    public static RaylibAudio Open(Runtime runtime)
    {
        if (runtime.Audio is not SoundMixer mixer)
        {
            mixer = new SoundMixer();
            runtime.Audio = mixer;
            runtime.Mix.ApplyToDevice();
        }
        var audio = new RaylibAudio(runtime);
        QuietAlsa();
        // the sound library reports a missing device in several lines of its own; ours is one
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            runtime.Log.Warning("audio: no sound device; the game goes on silent");
            return audio;
        }
        SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = LoadAudioStream(SoundMixer.Rate, 32, 2);
        if (!IsAudioStreamValid(stream))
        {
            runtime.Log.Warning("audio: the sound device took no stream; the game goes on silent");
            return audio;
        }
        PlayAudioStream(stream);
        audio._sink = new StreamSink(stream);
        mixer.AddSink(audio._sink);
        return audio;
    }

    /// <summary>Lets go of the stream and closes the device; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_sink is not null)
        {
            (_runtime.Audio as SoundMixer)?.RemoveSink(_sink);
            _sink.Dispose();
            _sink = null;
        }
        if (IsAudioDeviceReady()) CloseAudioDevice();
    }

    // ALSA writes every failed probe to stderr itself; a handler that says nothing keeps them out
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&SayNothing);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            // no ALSA: nothing to keep quiet
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SayNothing(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>
    /// Keeps the stream fed from the mix: whole buffers as the device frees them. What the device has not taken
    /// waits, up to a few buffers; past that the oldest goes, so the sound never drifts behind the game.
    /// </summary>
    private sealed unsafe class StreamSink(AudioStream stream) : IAudioSink, IDisposable
    {
        private const int MaxWaiting = 4 * BufferFrames * 2;
        private readonly float[] _fifo = new float[MaxWaiting];
        private int _count;

        public void Write(ReadOnlySpan<float> stereo)
        {
            if (stereo.Length >= MaxWaiting) stereo = stereo[^MaxWaiting..];
            int overflow = _count + stereo.Length - MaxWaiting;
            if (overflow > 0)
            {
                Array.Copy(_fifo, overflow, _fifo, 0, _count - overflow);
                _count -= overflow;
            }
            stereo.CopyTo(_fifo.AsSpan(_count));
            _count += stereo.Length;
            while (_count >= BufferFrames * 2 && IsAudioStreamProcessed(stream))
            {
                fixed (float* p = _fifo) UpdateAudioStream(stream, p, BufferFrames);
                Array.Copy(_fifo, BufferFrames * 2, _fifo, 0, _count - BufferFrames * 2);
                _count -= BufferFrames * 2;
            }
        }

        public void Dispose()
        {
            StopAudioStream(stream);
            UnloadAudioStream(stream);
        }
    }
}
