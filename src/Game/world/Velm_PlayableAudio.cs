namespace Homestead.Game.World;

/// <summary>An object that plays one of its sounds when asked (a radio, a music box).</summary>
public class Velm_PlayableAudio : Component, IEveryFrame
{
    public bool isPlaying;
    public float AudioVolume = 1f;
    public SoundSource? SourceAudio;
    public List<SoundClip> Sounds = [];

    public void EveryFrame() => isPlaying = SourceAudio is { IsPlaying: true };

    /// <summary>The message "PlaySound".</summary>
    public void PlaySound()
    {
        if (SourceAudio is null || Sounds.Count == 0) return;
        SourceAudio.Clip = Sounds[Random.Range(0, Sounds.Count)];
        SourceAudio.Volume = AudioVolume;
        SourceAudio.Play();
    }
}
