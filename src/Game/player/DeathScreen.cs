namespace Homestead.Game.Player;

/// <summary>
/// What the dead player sees: the view sinks to the floor and tips over, the screen darkens, then a panel offers
/// to try the level again or go home. Lives on the dead replacement, which takes the player's place.
/// </summary>
public class DeathScreen : Component, IEveryFrame
{
    /// <summary>The canvas holding the darkening and the panel; shown when this appears.</summary>
    public SceneObject? canvas;
    public UiImage? blackout;
    public SceneObject? panel;
    /// <summary>The dead view, below this object: it sinks from the eye to the floor.</summary>
    public Transform? view;
    public float eyeHeight = 1.62f, floorHeight = 0.3f;
    /// <summary>Seconds of the fall and of the darkening; the panel comes after both.</summary>
    public float fallSeconds = 0.7f, fadeSeconds = 1.6f;
    /// <summary>How dark the screen gets behind the panel, 0..1.</summary>
    public float darkness = 0.78f;
    /// <summary>The panel's answers, and the seconds after it shows before they take a press.</summary>
    public Button[] answers = [];
    public float answerDelaySeconds = 0.75f;

    private float _age;
    private bool _shown, _answering;

    protected override void FirstFrame()
    {
        canvas?.SetActive(true);
        panel?.SetActive(false);
        if (blackout is not null) blackout.Color = blackout.Color with { A = 0 };
        Log.Info("player died");
    }

    public void EveryFrame()
    {
        // real time: the panel must come even if something left the game paused
        _age += Time.RealDeltaTime;
        if (view is not null)
        {
            float k = Math.Clamp(_age / fallSeconds, 0, 1);
            float ease = 1 - (1 - k) * (1 - k);
            view.LocalPosition = new Vector3(0, eyeHeight + (floorHeight - eyeHeight) * ease, 0);
            view.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.25f * ease, 1.25f * ease);
        }
        if (blackout is not null) blackout.Color = blackout.Color with { A = darkness * Math.Clamp(_age / fadeSeconds, 0, 1) };
        if (!_shown && _age >= MathF.Max(fallSeconds, fadeSeconds))
        {
            _shown = true;
            panel?.SetActive(true);
            // the player's control mode went with the player: nothing else frees the pointer for the panel
            Input.CursorLocked = false;
            // a player still firing as they die would otherwise press Retry before ever reading the panel
            foreach (var b in answers) b.Interactable = false;
        }
        if (_shown && !_answering && _age >= MathF.Max(fallSeconds, fadeSeconds) + answerDelaySeconds)
        {
            _answering = true;
            foreach (var b in answers) b.Interactable = true;
        }
    }
}
