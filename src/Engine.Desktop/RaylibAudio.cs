using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Homestead.Engine.Desktop;

/// <summary>
/// Opens the sound device. Without one (no sound card, a CI machine) the game runs on <see cref="SilentAudio"/>
/// and says so in one log line.
/// </summary>
public static class RaylibAudio
{
    private static Device? _device;
    private static bool _opened;

    public static IAudioDevice Create(Log log)
    {
        if (_device is not null) return _device;
        if (!_opened)
        {
            InitAudioDevice();
            _opened = true;
        }
        if (!IsAudioDeviceReady())
        {
            log.Warning("audio: no sound device, running silent");
            return new SilentAudio();
        }
        _device = new Device(log);
        return _device;
    }

    /// <summary>Frees every loaded sound and closes the device; call before the window closes.</summary>
    public static void Shutdown()
    {
        _device?.UnloadAll();
        if (_opened && IsAudioDeviceReady()) CloseAudioDevice();
        _device = null;
        _opened = false;
    }

    /// <summary>
    /// Each clip becomes one sound plus aliases of it for overlapping plays; a voice is one play on one of them,
    /// and stops counting as soon as that sound is taken by a later play.
    /// </summary>
    private sealed unsafe class Device(Log log) : IAudioDevice
    {
        private const int MaxVoicesPerClip = 8;

        private sealed class ClipSounds
        {
            public readonly List<Sound> Sounds = [];
            public readonly List<int> Owners = [];
            public int NextSteal;
            public bool Broken;
        }

        private readonly record struct Voice(ClipSounds Clip, int Index, bool Loop);

        private readonly Dictionary<SoundClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<int, Voice> _voices = [];
        private int _nextVoice = 1;
        private float _master = 1f;

        public bool IsReal => true;

        public float MasterVolume
        {
            get => _master;
            set { _master = Math.Clamp(value, 0f, 1f); SetMasterVolume(_master); }
        }

        public int Play(SoundClip clip, float volume, float pitch, bool loop)
        {
            var cs = Sounds(clip);
            if (cs.Broken) return 0;
            int index = FreeSound(cs);
            if (index < 0) return 0;
            if (cs.Owners[index] != 0) _voices.Remove(cs.Owners[index]);
            int voice = _nextVoice++;
            cs.Owners[index] = voice;
            var s = cs.Sounds[index];
            SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 8f));
            // the sound may carry the pan of a positional voice that had it before
            SetSoundPan(s, 0.5f);
            PlaySound(s);
            _voices[voice] = new Voice(cs, index, loop);
            return voice;
        }

        public void Stop(int voice)
        {
            if (!_voices.Remove(voice, out var v)) return;
            if (v.Clip.Owners[v.Index] == voice)
            {
                StopSound(v.Clip.Sounds[v.Index]);
                v.Clip.Owners[v.Index] = 0;
            }
        }

        public bool IsPlaying(int voice) =>
            _voices.TryGetValue(voice, out var v) && v.Clip.Owners[v.Index] == voice && (v.Loop || IsSoundPlaying(v.Clip.Sounds[v.Index]));

        public void SetVolume(int voice, float volume)
        {
            if (_voices.TryGetValue(voice, out var v) && v.Clip.Owners[v.Index] == voice) SetSoundVolume(v.Clip.Sounds[v.Index], Math.Clamp(volume, 0f, 1f));
        }

        public void SetPitch(int voice, float pitch)
        {
            if (_voices.TryGetValue(voice, out var v) && v.Clip.Owners[v.Index] == voice) SetSoundPitch(v.Clip.Sounds[v.Index], Math.Clamp(pitch, 0.05f, 8f));
        }

        public void SetPan(int voice, float pan)
        {
            if (!float.IsFinite(pan)) return;
            // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right)
            if (_voices.TryGetValue(voice, out var v) && v.Clip.Owners[v.Index] == voice) SetSoundPan(v.Clip.Sounds[v.Index], 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        }

        /// <summary>Restarts looped voices that reached their end; forgets finished ones.</summary>
        public void Update()
        {
            List<int>? done = null;
            foreach (var (id, v) in _voices)
            {
                var s = v.Clip.Sounds[v.Index];
                if (v.Clip.Owners[v.Index] != id) { (done ??= []).Add(id); continue; }
                if (IsSoundPlaying(s)) continue;
                if (v.Loop) PlaySound(s);
                else { v.Clip.Owners[v.Index] = 0; (done ??= []).Add(id); }
            }
            if (done is not null) foreach (var id in done) _voices.Remove(id);
        }

        private ClipSounds Sounds(SoundClip clip)
        {
            if (_clips.TryGetValue(clip, out var cs)) return cs;
            cs = new ClipSounds();
            _clips[clip] = cs;
            if (clip.Samples.Length == 0) { cs.Broken = true; return cs; }
            Sound sound;
            fixed (float* p = clip.Samples)
            {
                // raylib reads this count as frames per channel; the samples are mono
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                sound = LoadSoundFromWave(wave);
            }
            if (!IsSoundValid(sound))
            {
                log.Warning($"audio: clip '{clip.Name}' could not be loaded");
                cs.Broken = true;
                return cs;
            }
            cs.Sounds.Add(sound);
            cs.Owners.Add(0);
            return cs;
        }

        private int FreeSound(ClipSounds cs)
        {
            // a looped voice between its end and its restart still owns its sound
            for (int i = 0; i < cs.Sounds.Count; i++)
                if (cs.Owners[i] == 0 || (!IsSoundPlaying(cs.Sounds[i]) && !(_voices.TryGetValue(cs.Owners[i], out var v) && v.Loop))) return i;
            if (cs.Sounds.Count < MaxVoicesPerClip)
            {
                // only a valid sound may be aliased: an alias of an invalid one crashes
                var alias = LoadSoundAlias(cs.Sounds[0]);
                if (IsSoundValid(alias))
                {
                    cs.Sounds.Add(alias);
                    cs.Owners.Add(0);
                    return cs.Sounds.Count - 1;
                }
            }
            // all busy: cut one-shots in turn, a loop only when nothing else plays
            for (int k = 0; k < cs.Sounds.Count; k++)
            {
                int i = (cs.NextSteal + k) % cs.Sounds.Count;
                if (_voices.TryGetValue(cs.Owners[i], out var v) && v.Loop) continue;
                cs.NextSteal = i + 1;
                return i;
            }
            return cs.NextSteal++ % cs.Sounds.Count;
        }

        public void UnloadAll()
        {
            foreach (var cs in _clips.Values)
            {
                for (int i = cs.Sounds.Count - 1; i >= 1; i--) UnloadSoundAlias(cs.Sounds[i]);
                if (cs.Sounds.Count > 0) UnloadSound(cs.Sounds[0]);
            }
            _clips.Clear();
            _voices.Clear();
        }
    }
}
