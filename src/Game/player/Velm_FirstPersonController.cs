using Homestead.Game.Profile;

namespace Homestead.Game.Player;

/// <summary>
/// Walks, runs and looks around in the first person: movement axes and run key, mouse or stick look,
/// gravity and jumping, stamina that lets the player run for a while.
/// </summary>
public class Velm_FirstPersonController : Component, IEveryFrame
{
    public float walkSpeed = 2.4f;
    public float runSpeed = 4.6f;
    public float jumpSpeed = 4.2f;
    public float gravity = 15f;
    /// <summary>Degrees of turn per unit of the look axes (the mouse gives 0.1 a pixel, the stick 1.5 a frame).</summary>
    public float mouseSensitivity = 1.5f;
    public float maxPitch = 85f;
    public float staminaMax = 100f;
    /// <summary>Stamina per second spent running and regained walking or standing.</summary>
    public float staminaDrain = 18f, staminaRegen = 12f;
    /// <summary>Below this the player must recover before running again.</summary>
    public float staminaToRunAgain = 25f;
    public Transform? cameraPivot;
    /// <summary>Metres a second of landing speed the legs take unhurt; past it the health takes a fall (a 2 m drop at this gravity).</summary>
    public float safeLandingSpeed = 8f;

    /// <summary>Whether running is allowed at all (weapons aiming or reloading turn it off).</summary>
    public bool canRun = true;

    public bool isRunning { get; private set; }
    public bool isWalking { get; private set; }
    public Vector3 velocity { get; private set; }
    public float stamina { get; private set; }
    public float Pitch => _pitch;
    public float Yaw => _yaw;

    private CharacterBody? _body;
    private GameSettings? _settings;
    private float _yaw, _pitch, _verticalSpeed;
    private bool _exhausted;
    private bool _wasGrounded = true;
    private Velm_PlayerHealth? _health;

    protected override void WhenCreated()
    {
        _body = SceneObject.Get<CharacterBody>();
        _settings = GameSettings.For(Engine);
        stamina = staminaMax;
        SyncLookFromTransform();
    }

    /// <summary>Takes the look angles from the transform, after the player was placed at a marker.</summary>
    public void SyncLookFromTransform()
    {
        _yaw = Transform.EulerAngles.Y;
        _pitch = 0;
        if (cameraPivot is not null) cameraPivot.LocalRotation = Quaternion.Identity;
    }

    public void EveryFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) { velocity = Vector3.Zero; isRunning = isWalking = false; return; }
        // names the playing context does not own read as nothing: gravity goes on under an open panel
        var contexts = GameContexts.Of(this);
        Look(contexts);
        Move(dt, contexts);
    }

    private void Look(InputContexts contexts)
    {
        // right and up are positive; a positive yaw turns left, a positive pitch looks up
        float speed = mouseSensitivity * (_settings?.LookSensitivity ?? 1f);
        float up = _settings is { InvertLook: true } ? -1f : 1f;
        _yaw -= contexts.Axis(GameContexts.Playing, InputNames.MouseX) * speed;
        _pitch = Math.Clamp(_pitch + contexts.Axis(GameContexts.Playing, InputNames.MouseY) * speed * up, -maxPitch, maxPitch);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathF.PI / 180f);
        if (cameraPivot is not null) cameraPivot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * MathF.PI / 180f);
    }

    private void Move(float dt, InputContexts contexts)
    {
        var playing = GameContexts.Playing;
        var input = new Vector2(contexts.Axis(playing, InputNames.Horizontal), contexts.Axis(playing, InputNames.Vertical));
        if (input.LengthSquared() > 1) input = Vector2.Normalize(input);
        bool moving = input.LengthSquared() > 0.01f;

        if (_exhausted && stamina >= staminaToRunAgain) _exhausted = false;
        bool wantsRun = contexts.Held(playing, InputNames.Run) && canRun && moving && input.Y > 0.1f && !_exhausted;
        isRunning = wantsRun;
        isWalking = moving && !wantsRun;
        stamina = Math.Clamp(stamina + (wantsRun ? -staminaDrain : staminaRegen) * dt, 0, staminaMax);
        if (stamina <= 0) _exhausted = true;

        float speed = wantsRun ? runSpeed : walkSpeed;
        var forward = Transform.Forward; forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var horizontal = (forward * input.Y + right * input.X) * speed;

        bool grounded = _body?.IsGrounded ?? true;
        if (grounded && !_wasGrounded) Land(-_verticalSpeed);
        _wasGrounded = grounded;
        if (grounded)
        {
            _verticalSpeed = -1f; // keeps the body pressed onto slopes and steps
            if (contexts.Pressed(playing, InputNames.Jump)) _verticalSpeed = jumpSpeed;
        }
        else _verticalSpeed -= gravity * dt;

        var displacement = (horizontal + Vector3.UnitY * _verticalSpeed) * dt;
        if (_body is not null) _body.Move(displacement);
        else Transform.Position += displacement;
        velocity = _body?.Velocity ?? displacement / dt;
        if (_body is { IsGrounded: true } && _verticalSpeed > 0 && velocity.Y <= 0) _verticalSpeed = -1f;
    }

    private void Land(float speed)
    {
        if (!(speed > safeLandingSpeed) || (_health ??= SceneObject.Get<Velm_PlayerHealth>()) is not { } health) return;
        health.FallingDamage((speed - safeLandingSpeed) * health.FallingDamageMultiplier);
    }
}
