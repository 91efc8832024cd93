namespace Homestead.Game.Player;

/// <summary>Beats the heart icon: a quick double swell at a rate the health sets (1 at full health, 3 near death).</summary>
public class HeartPulse : Component, IEveryFrame
{
    /// <summary>Beats per second relative to a resting 1.1 beats a second.</summary>
    public float speed = 1f;
    /// <summary>How much larger the icon grows at the peak of a beat.</summary>
    public float swell = 0.18f;

    private float _phase;

    public void EveryFrame()
    {
        float s = float.IsFinite(speed) ? Math.Clamp(speed, 0, 10) : 1;
        _phase = (_phase + Time.RealDeltaTime * 1.1f * s) % 1f;
        // lub at the start of the beat, a smaller dub just after it
        float lub = MathF.Exp(-MathF.Pow((_phase - 0.08f) / 0.05f, 2));
        float dub = 0.6f * MathF.Exp(-MathF.Pow((_phase - 0.26f) / 0.05f, 2));
        float k = 1 + swell * (lub + dub);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
