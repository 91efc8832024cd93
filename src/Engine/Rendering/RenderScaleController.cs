namespace Homestead.Engine;

/// <summary>
/// Chooses the share of the window's resolution the 3D picture is drawn at from the time frames take: down when
/// they run over the budget, slowly back up to the quality's own scale when they have room, never below the floor.
/// The scale moves in small steps, and between the frame times that bring it down and those that let it rise lies a
/// band where it holds, so it does not swap back and forth between two sizes (each change makes new render targets).
/// </summary>
public sealed class RenderScaleController
{
    /// <summary>Smallest change of the scale in force.</summary>
    public const float Step = 0.025f;
    // the smoothed frame time is held between these shares of the budget: below it enough to leave room for the
    // slow frames of a busy machine, which the average hides
    private const float HighWater = 0.75f, LowWater = 0.55f;
    // per frame: down quickly enough to catch a heavy room in a fraction of a second, up slowly so it settles
    private const float MaxFall = 0.01f, Rise = 0.0015f;
    // weight of the newest frame in the average (about 10 frames)
    private const float Smoothing = 0.1f;
    // a frame counts as at most this many budgets: one hitch (a texture upload, the collector) then moves the
    // average too little to bring the scale down, while frames that are slow all along still do
    private const double LongestFrame = 2;

    private float _wanted;
    private double _average, _scaleSquared;
    private bool _started;

    public RenderScaleController(float floor, float ceiling)
    {
        Ceiling = float.IsFinite(ceiling) ? Math.Clamp(ceiling, 0.25f, 1f) : 1f;
        Floor = float.IsFinite(floor) ? Math.Clamp(floor, 0.25f, Ceiling) : Ceiling;
        _wanted = Scale = Ceiling;
    }

    public float Floor { get; }
    public float Ceiling { get; }
    /// <summary>The scale to draw at now: a whole number of steps from the ceiling, between the floor and the ceiling.</summary>
    public float Scale { get; private set; }
    /// <summary>The frame time averaged over the last few frames, in milliseconds.</summary>
    public double AverageMs => _average;

    /// <summary>Takes the work time of the frame just drawn (without waiting for a frame cap) against the budget, both in milliseconds.</summary>
    public void Add(double frameMs, double budgetMs)
    {
        if (!double.IsFinite(frameMs) || frameMs < 0 || !double.IsFinite(budgetMs) || budgetMs <= 0) return;
        frameMs = Math.Min(frameMs, budgetMs * LongestFrame);
        double drawn = (double)Scale * Scale;
        _average = _started ? _average + (frameMs - _average) * Smoothing : frameMs;
        // the scale those frames were drawn at, averaged alike, so the two answer for the same frames
        _scaleSquared = _started ? _scaleSquared + (drawn - _scaleSquared) * Smoothing : drawn;
        _started = true;
        if (_average > 0)
        {
            // taking the whole frame's time as going with the pixels (the square of the scale) asks a little
            // more than needed each time, so the scale comes down to its place without overshooting it
            float Aim(double share) => (float)Math.Sqrt(budgetMs * share * _scaleSquared / _average);
            if (_average > budgetMs * HighWater) _wanted = MathF.Min(_wanted, MathF.Max(Aim(HighWater), _wanted - MaxFall));
            else if (_average < budgetMs * LowWater) _wanted = MathF.Max(_wanted, MathF.Min(Aim((HighWater + LowWater) / 2), _wanted + Rise));
        }
        _wanted = Math.Clamp(_wanted, Floor, Ceiling);

        // whole steps from the ceiling, so the quality's own scale is one of them: the largest step not above the
        // wanted scale, so a scale that must fall falls at once, while one that may rise waits for a whole step
        int step = (int)MathF.Ceiling((Ceiling - _wanted) / Step - 1e-3f);
        Scale = MathF.Max(Floor, Ceiling - step * Step);
    }
}
