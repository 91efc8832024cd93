/*
 * Turns what the player's aim rests on into highlights, hints and actions. For a target, OnAimHit
 * must run before OnAimChecks: the first records the object and the kind of door, the second
 * derives the tag flags and hint from them and then reads input, while OnAimLost does the whole
 * round for an empty aim. HandleInput then starts or ends an examination, cleans trash or works a
 * door. Draggable doors go another way: PhysicsStep casts its own ray and moves the body, and
 * shares only furnitureRaycasted and the held state with the aim code.
 */
using Homestead.Game.Combat.Weapons;
using Homestead.Game.Flow;
using Homestead.Game.Player;

namespace Homestead.Game.World;

/// <summary>
/// The interaction ray's object duties: the highlight and name of what is aimed at, examining objects up close,
/// cleaning trash, and opening, trying and dragging doors and drawers.
/// </summary>
public partial class Velm_RaycastManager : IPhysicsStep
{
    public const string LockedText = "IT'S LOCKED, YOU NEED A KEY";
    public const string JammedText = "IT'S JAMMED";
    public const string CantTakeText = "CAN'T TAKE THIS OBJECT";
    /// <summary>The hint over a door or drawer the player has tried and found locked or jammed.</summary>
    public const string LockedHint = "Locked: it needs a key", JammedHint = "Jammed: it will not open";

    public SceneObject? normal_Crosshair, interact_Crosshair;
    public SceneObject? InteractInfoGui;
    public Label? ItemNameText;
    public SceneObject? ExamineObjectInfoGUI;
    public SceneObject? examineEyeIcon;
    public Light? examinationLight;
    public Camera? playerCam;
    public SceneObject? Player;
    public Velm_WeaponsManager? weaponManager;
    /// <summary>
    /// The last interactable or trash object aimed at. LoseAim clears it except during an
    /// examination, when StopExamining still has to send it a message.
    /// </summary>
    public SceneObject? raycasted_obj;
    public string ExamineTag = "Examine";
    public string DestroyOnPickTag = "DestroyOnPick";
    public string DoorTag = "Door";
    public SceneObject? PickAndDestroyButton;
    /// <summary>Seconds before an examined object that is not yet known shows its name.</summary>
    public float RevealWait = 2.5f;
    public List<SoundClip> ExaminedReveal = [];
    public float revealVolume = 0.8f;
    public SoundClip? InventoryFull;
    public DoorGrabClass DoorGrab = new();
    /// <summary>
    /// Overwritten from DoorGrab.DoorMaxGrab at every grab, so the limit is tuned there and not
    /// through this starting value.
    /// </summary>
    public float maxDistanceGrab = 4;
    /// <summary>
    /// Chooses who handles a door: "DraggableDoor" lets PhysicsStep act, "NormalDoor" and "Drawer"
    /// let HandleInput call TryDoor, and an empty string means neither does.
    /// </summary>
    public string furnitureRaycasted = "";
    public bool isObjectHeld, tryPickupObject;
    public SceneObject? objectHeld;
    /// <summary>
    /// A copy of ExaminingObject refreshed by BeginFrame. StartExamining and StopExamining set
    /// both, so code later in the same frame sees the change.
    /// </summary>
    public bool examining;
    public bool OnTagDoor, OnTagExamination, OnTagDestroyOnPick;
    /// <summary>
    /// Whether head bob and leaning were on when the examination began, so that ending it does not
    /// switch on something that was already off.
    /// </summary>
    public bool hasHBob, hasPeak;
    /// <summary>Shows what Interact does on the aimed object ("E  Examine"), inside <see cref="InteractInfoGui"/>.</summary>
    public Label? InteractHintText;
    /// <summary>The examined object's description, shown with the examination controls once it is known.</summary>
    public Label? ExamineInfoText;

    /// <summary>An interactable object is aimed at.</summary>
    public static bool raycastingObj { get => Game.raycastingObj; set => Game.raycastingObj = value; }

    /// <summary>The object being examined now, if any.</summary>
    public Velm_InventoryItem? ExaminedItem { get; private set; }

    /// <summary>
    /// Opacity change per second: at 4, a full fade takes a quarter of a second.
    /// </summary>
    private const float FadeSpeed = 4f;
    /// <summary>
    /// Wanted states only. BeginFrame moves the name label and the examination controls one step
    /// towards them, so a change made later in a frame shows from the next one.
    /// </summary>
    private bool _labelVisible, _controlsShown;
    private SoundSource? _sound;
    private Velm_HeadBob? _headBob;
    private Velm_Leaning? _leaning;
    private Velm_FirstPersonController? _controller;
    private Velm_CameraGadget? _gadget;
    private string _hint = "";
    // doors and drawers the player tried and found shut: from then on the hint says so
    private readonly HashSet<Component> _triedShut = [];
    // what examining put away, to bring it back after
    private bool _hadGun, _hadMelee, _hadFlashlight;

    protected override void WhenCreated()
    {
        ExaminingObject = false;
        // The flag lives outside this component and outlasts it, so a value left by an earlier
        // instance has to be cleared here.
        raycastingObj = false;
        isObjectHeld = tryPickupObject = false;
        _sound = SceneObject.Get<SoundSource>() ?? SceneObject.Add<SoundSource>();
    }

    // a scene that goes while an object is examined must not leave the examining context behind
    protected override void WhenDestroyed()
    {
        // Contexts are pushed and popped with this component as the owner, so this removes the
        // entry StartExamining made. Runtime may already be null during teardown.
        if (Runtime is { } r) r.Contexts.Pop(this);
        ExaminingObject = false;
    }

    protected override void FirstFrame()
    {
        var scene = CurrentScene;
        // References that are already set are kept, and the lookups by name only fill the gaps. A
        // piece that is not found stays null, which is why later uses check for it. Renaming one
        // of these scene objects breaks its link without an error.
        InteractInfoGui ??= scene.FindByName("interactControl");
        ItemNameText ??= scene.FindByName("itemName")?.Get<Label>();
        ExamineObjectInfoGUI ??= scene.FindByName("examineControls");
        examineEyeIcon ??= scene.FindByName("icon_examining");
        examinationLight ??= scene.FindByName("ExaminationLight")?.Get<Light>();
        playerCam ??= scene.FindByName("Camera")?.Get<Camera>();
        // Has to be resolved before the head bob, leaning, controller and gadget lookups below,
        // which search from it.
        Player ??= scene.FindByName("Player");
        weaponManager ??= scene.FindFirst<Velm_WeaponsManager>();
        _headBob = FindInParents<Velm_HeadBob>() ?? Player?.FindInChildren<Velm_HeadBob>();
        _leaning = FindInParents<Velm_Leaning>() ?? Player?.FindInChildren<Velm_Leaning>();
        _controller = Player?.Get<Velm_FirstPersonController>();
        _gadget = Player?.FindInChildren<Velm_CameraGadget>(includeInactive: true);
        if (examinationLight is not null) examinationLight.Enabled = false;
        // Passing now as true skips the gradual fade, so none of these pieces is seen fading out
        // as the level begins.
        Fade(ExamineObjectInfoGUI, false, true);
        Fade(examineEyeIcon, false, true);
        Fade(InteractInfoGui, false, true);
        PickAndDestroyButton?.SetActive(false);
    }

    private static bool Paused => Velm_PauseManager.IsPaused;

    // step 1 of every frame
    private void BeginFrame()
    {
        examining = ExaminingObject;
        if (ItemNameText is not null)
        {
            var label = ItemNameText.SceneObject;
            // During an examination the label is not faded out even when the aim is lost, so a
            // name just revealed stays readable while the object is turned.
            if (_labelVisible) Fade(label, true);
            else if (!examining) Fade(label, false);
        }
        Fade(ExamineObjectInfoGUI, _controlsShown);
    }

    partial void OnAimLost()
    {
        BeginFrame();
        LoseAim();
        HandleInput();
    }

    partial void OnAimHit(SceneObject target)
    {
        BeginFrame();
        // Either component makes an object interactable. A hinged door or drawer needs one as well
        // as its tag: without it LoseAim clears raycasted_obj below, and TryDoor then has nothing
        // to open.
        bool interactable = target.Get<Velm_InventoryItem>() is not null || target.Get<Velm_InteractObject>() is not null;
        if (interactable)
        {
            if (raycasted_obj is not null && raycasted_obj != target) Unhighlight(raycasted_obj);
            raycasted_obj = target;
            // Passing !examining keeps the object dark while it is held up close, although the aim
            // still rests on it every frame.
            Highlight(target, !examining);
            normal_Crosshair?.SetActive(false);
            interact_Crosshair?.SetActive(true);
            Fade(InteractInfoGui, !examining);
            raycastingObj = true;
            _labelVisible = true;
            if (ItemNameText is not null)
                ItemNameText.Text = target.Get<Velm_InventoryItem>() is { } inv ? (inv.ObjectKnown ? inv.itemName : "") : target.Get<Velm_InteractObject>()!.ItemName;
        }
        else if (target.Tag != DestroyOnPickTag && !examining)
        {
            // a wall or the floor: what was lit before goes dark, or it would stay lit while the player looks away
            LoseAim();
        }
        OnTagDoor = target.Tag == DoorTag && !Paused;
        // While a door is held its kind is kept even when the aim slips off the leaf. Clearing it
        // would make PhysicsStep return early, before it could pull the door or let it go.
        if (OnTagDoor) furnitureRaycasted = DoorKind(target);
        else if (!isObjectHeld) furnitureRaycasted = "";
    }

    partial void OnAimChecks(SceneObject target)
    {
        OnTagDestroyOnPick = target.Tag == DestroyOnPickTag && !Paused;
        if (OnTagDestroyOnPick)
        {
            if (raycasted_obj is not null && raycasted_obj != target) Unhighlight(raycasted_obj);
            raycasted_obj = target;
            target.Get<Velm_WithEmission>()?.HighlightObject(true);
            PickAndDestroyButton?.SetActive(true);
        }
        else PickAndDestroyButton?.SetActive(false);
        // The tag alone is not enough: the item must also be of type OnlyExamination. Like the
        // other two flags it is false while paused, so Interact cannot start anything then.
        OnTagExamination = target.Tag == ExamineTag && !Paused && target.Get<Velm_InventoryItem>() is { itemType: ItemType.OnlyExamination };
        // The first match wins, in much the same order HandleInput acts on. An object with none of
        // the tags, such as a car, falls through to the hint written on its own
        // Velm_InteractObject.
        SetHint(examining ? "E  Put back" : OnTagDestroyOnPick ? "E  Clean up" : OnTagExamination ? "E  Examine"
            : OnTagDoor ? DoorHint(target)
            : target.Get<Velm_InteractObject>()?.Hint ?? "");
        HandleInput();
    }

    private void LoseAim()
    {
        if (raycasted_obj is not null) Unhighlight(raycasted_obj);
        if (!examining) raycasted_obj = null;
        PickAndDestroyButton?.SetActive(false);
        normal_Crosshair?.SetActive(true);
        interact_Crosshair?.SetActive(false);
        Fade(InteractInfoGui, false);
        _labelVisible = false;
        raycastingObj = false;
        OnTagDoor = OnTagExamination = OnTagDestroyOnPick = false;
        if (!isObjectHeld) furnitureRaycasted = "";
    }

    private string DoorHint(SceneObject target)
    {
        // A shut door gives nothing away until it has been tried. An untried locked drawer counts
        // as Open here and reads "E  Open / close"; after one attempt it reads LockedHint. The
        // state is read afresh each time, so a tried door that is later unlocked gets its ordinary
        // hint back.
        var state = target.Get<Velm_Openable>() is { } o && _triedShut.Contains(o) ? o.DoorState
            : target.Get<Velm_DraggableDoor>() is { } d && _triedShut.Contains(d) ? d.DoorState
            : SafeMode.Open;
        if (state != SafeMode.Open) return state == SafeMode.Locked ? LockedHint : JammedHint;
        return furnitureRaycasted == "DraggableDoor" ? "Hold E  Drag" : "E  Open / close";
    }

    /// <summary>
    /// The order matters only for an object carrying several of these components. "NormalDoor" is
    /// the fallback and does not prove that a Velm_Openable is present, so TryDoor checks for one.
    /// </summary>
    private string DoorKind(SceneObject target) =>
        target.Get<Velm_DraggableDoor>() is not null ? "DraggableDoor" : target.Get<Velm_Drawer>() is not null ? "Drawer" : "NormalDoor";

    private void HandleInput()
    {
        var contexts = GameContexts.Of(this);
        bool interact = contexts.Pressed(GameContexts.Playing, InputNames.Interact) || contexts.Pressed(GameContexts.Examining, InputNames.Interact);
        // Handled first and always returning, so the press that puts an object down cannot also
        // pick it up again or open a door behind it.
        if (ExaminingObject)
        {
            // Interact or Back always puts the object down: turned away from the aim, it must not hold the player
            if (interact || contexts.Pressed(GameContexts.Examining, InputNames.Back) || contexts.Pressed(GameContexts.Examining, InputNames.Pause))
                StopExamining();
            else if (contexts.Top == GameContexts.Examining && Input.GetButtonDown(InputNames.Submit))
            {
                // Submit never takes the object: it only plays this refusal and shows the message,
                // and the examination goes on.
                if (InventoryFull is not null) _sound?.PlayOneShot(InventoryFull, 1f);
                Notify(CantTakeText);
            }
            return;
        }
        if (!interact) return;
        if (OnTagExamination && raycasted_obj is not null) StartExamining(raycasted_obj);
        else if (OnTagDestroyOnPick) PickAndDestroyObject();
        else if (OnTagDoor && furnitureRaycasted is "NormalDoor" or "Drawer") TryDoor();
    }

    private void TryDoor()
    {
        if (raycasted_obj?.Get<Velm_Openable>() is not { } door) return;
        if (door.DoorState != SafeMode.Open)
        {
            _triedShut.Add(door);
            Notify(door.DoorState == SafeMode.Locked ? LockedText : JammedText);
            raycasted_obj.Send("PlayAudioClip", DoorGrab.Locked);
            return;
        }
        // A press during the swing is ignored, because PerformAction flips the target at once and
        // would turn the door round halfway.
        if (!door.isMoving) raycasted_obj.Send("PerformAction");
    }

    private void StartExamining(SceneObject target)
    {
        if (target.Get<Velm_InventoryItem>() is not { } item) return;
        ExaminedItem = item;
        target.Send("Examine");
        if (_gadget is { isUsing: true }) _gadget.ShowOverlays(false);
        // The name appears only after the delay, and the description set below stays empty until
        // then. A known item skips this and shows its description immediately.
        if (!item.ObjectKnown) StartRoutine(Reveal(item), "reveal");
        hasHBob = _headBob is { Enabled: true };
        if (hasHBob) _headBob!.Enabled = false;
        hasPeak = _leaning is { Enabled: true };
        if (hasPeak) _leaning!.Enabled = false;
        Fade(examineEyeIcon, true);
        _controlsShown = true;
        if (ExamineInfoText is not null) ExamineInfoText.Text = item.ObjectKnown ? item.itemInfo : "";
        ExaminingObject = true;
        examining = true;
        if (examinationLight is not null) examinationLight.Enabled = true;
        PutWeaponsAway();
        if (_controller is not null) _controller.Enabled = false;
        if (Player?.FindInChildren<Velm_ExamineRotation>(includeInactive: true) is { } rotation)
        {
            rotation.target = target.Transform;
            rotation.Enabled = true;
        }
        // Paired with StopExamining, as are the controller, light, rotation and context here:
        // anything newly switched off in this method must be restored there, or the player is left
        // without it.
        if (_gadget is not null) _gadget.canZoom = false;
        Highlight(target, false);
        Fade(InteractInfoGui, false);
        GameContexts.Of(this).Push(this, GameContexts.Examining);
    }

    private void StopExamining()
    {
        raycasted_obj?.Send("RestorePos");
        // Called on the item itself as well, since the aim may have moved to another object during
        // the examination and raycasted_obj may no longer be the examined one.
        ExaminedItem?.RestorePos();
        ExaminedItem = null;
        if (_gadget is { isUsing: true }) _gadget.ShowOverlays(true);
        if (hasHBob && _headBob is not null) _headBob.Enabled = true;
        if (hasPeak && _leaning is not null) _leaning.Enabled = true;
        hasHBob = hasPeak = false;
        Fade(examineEyeIcon, false);
        ExaminingObject = false;
        examining = false;
        if (examinationLight is not null) examinationLight.Enabled = false;
        _controlsShown = false;
        if (_controller is not null) _controller.Enabled = true;
        if (Player?.FindInChildren<Velm_ExamineRotation>(includeInactive: true) is { } rotation)
        {
            rotation.Enabled = false;
            rotation.target = null;
        }
        if (_gadget is not null) _gadget.canZoom = true;
        BringWeaponsBack();
        GameContexts.Of(this).Pop(this);
    }

    private IEnumerator<object?> Reveal(Velm_InventoryItem item)
    {
        yield return new WaitSeconds(RevealWait);
        // The player may have put the item down, or taken up another, during the wait. Released
        // after 1 second of the default 2.5, an item therefore stays unknown.
        if (!ExaminingObject || ExaminedItem != item) yield break;
        if (ItemNameText is not null) ItemNameText.Text = item.itemName;
        if (ExamineInfoText is not null) ExamineInfoText.Text = item.itemInfo;
        item.ObjectKnown = true;
        if (Random.Pick(ExaminedReveal) is { } clip) _sound?.PlayOneShot(clip, revealVolume);
        _labelVisible = true;
    }

    private void PutWeaponsAway()
    {
        // At most one of the three is remembered, tried in the order gun, melee, flashlight. With
        // a gun drawn, a lit flashlight is left alone, and BringWeaponsBack later draws only the
        // gun.
        _hadGun = _hadMelee = _hadFlashlight = false;
        var flashlight = Player?.FindInChildren<Velm_Flashlight>();
        if (weaponManager is { usingGun: true }) { _hadGun = true; weaponManager.gun_Putdown(false, false); }
        else if (weaponManager is { usingMelee: true }) { _hadMelee = true; weaponManager.melee_Putdown(false, false); }
        else if (weaponManager is { usingFlashlight: true } || flashlight is { isOn: true })
        {
            _hadFlashlight = true;
            flashlight?.SetOn(false);
        }
    }

    private void BringWeaponsBack()
    {
        if (_hadGun) weaponManager?.DrawGun();
        else if (_hadMelee) weaponManager?.DrawMelee();
        else if (_hadFlashlight) Player?.FindInChildren<Velm_Flashlight>()?.SetOn(true);
        _hadGun = _hadMelee = _hadFlashlight = false;
    }

    /// <summary>The clean-up control: cleans the aimed trash for good.</summary>
    public void PickAndDestroyObject()
    {
        if (raycasted_obj is { IsLive: true } o && o.Get<Velm_PickandDestroy>() is { } trash)
        {
            // Stores the cleaned state and destroys the object, so the reference is dropped
            // straight after to keep later highlighting and messages away from it.
            trash.PickItem();
            raycasted_obj = null;
        }
        PickAndDestroyButton?.SetActive(false);
        GameManager.instance?.audio_DestroyITem?.PlayOneShot();
    }

    /// <summary>Ends a running examination (the pause and inventory screens call it).</summary>
    public void PutDownObject()
    {
        if (ExaminingObject) StopExamining();
    }

    private void Notify(string text) => Player?.Send("ShowTextInfo", text);

    private static void Highlight(SceneObject o, bool on)
    {
        // Velm_WithEmission handles its own glow, and Velm_WithNoEmission opts the object out
        // altogether. Anything else has a light among its children switched, even an inactive one.
        if (o.Get<Velm_WithEmission>() is { } e) e.HighlightObject(on);
        else if (o.Get<Velm_WithNoEmission>() is null && o.FindInChildren<Light>(includeInactive: true) is { } light) light.Enabled = on;
    }

    private static void Unhighlight(SceneObject o)
    {
        // The remembered object may have been destroyed since it was aimed at, so it is checked
        // before its components are touched.
        if (!o.IsLive) return;
        if (o.Get<Velm_WithEmission>() is { } e) e.HighlightObject(false);
        else if (o.Get<Velm_WithNoEmission>() is null && o.FindInChildren<Light>(includeInactive: true) is { } light) light.Enabled = false;
    }

    private void SetHint(string hint)
    {
        if (hint == _hint) return;
        _hint = hint;
        if (InteractHintText is not null) InteractHintText.Text = hint;
    }

    /// <summary>Fades a HUD piece in or out through its opacity group, switching it off once it is gone.</summary>
    private void Fade(SceneObject? o, bool show, bool now = false)
    {
        if (o is null) return;
        var group = o.Get<OpacityGroup>();
        if (group is null || now)
        {
            if (group is not null) group.Alpha = show ? 1 : 0;
            o.SetActive(show);
            return;
        }
        // One call moves the opacity by a single step, so a gradual fade needs a call every frame.
        // At 60 frames a second a step is about 0.067, or some 15 calls from hidden to full.
        // Without an opacity group the piece is simply switched.
        float step = FadeSpeed * Time.RealDeltaTime;
        if (show)
        {
            o.SetActive(true);
            group.Alpha = MathF.Min(1, group.Alpha + step);
        }
        else if (o.ActiveSelf)
        {
            group.Alpha = MathF.Max(0, group.Alpha - step);
            if (group.Alpha <= 0) o.SetActive(false);
        }
    }

    // ---- draggable doors ----

    public void PhysicsStep()
    {
        if (furnitureRaycasted != "DraggableDoor" || playerCam is null) return;
        var contexts = GameContexts.Of(this);
        bool pressed = contexts.Held(GameContexts.Playing, InputNames.Interact);
        var cam = playerCam.Transform;
        if (pressed && !isObjectHeld)
        {
            // Casts afresh instead of using raycasted_obj, so what is grabbed is what lies
            // straight ahead in this physics step. The tag and component are then checked again.
            if (!Physics.Raycast(cam.Position, cam.Forward, out var h, float.PositiveInfinity, layerMaskInteract)) return;
            objectHeld = h.Transform.SceneObject;
            if (objectHeld.Tag != DoorTag || objectHeld.Get<Velm_DraggableDoor>() is not { } door) { objectHeld = null; return; }
            if (!tryPickupObject) { tryPickupObject = true; objectHeld = null; return; }
            if (door.DoorState != SafeMode.Open)
            {
                if (!Input.GetButtonDown(InputNames.Interact)) { objectHeld = null; return; } // once a press, not every step it is held
                _triedShut.Add(door);
                Notify(door.DoorState == SafeMode.Locked ? LockedText : JammedText);
                door.PlayAudioClip(DoorGrab.Locked);
                objectHeld = null;
                return;
            }
            isObjectHeld = true;
            if (door.Body is { } body) { body.UseGravity = true; body.FreezeRotation = false; }
            distance = DoorGrab.DoorDistance;
            maxDistanceGrab = DoorGrab.DoorMaxGrab;
        }
        else if (pressed && objectHeld is { IsLive: true } held && held.Get<Velm_DraggableDoor>()?.Body is { } body)
        {
            var target = cam.Position + cam.Forward * distance;
            // the middle of the leaf: its pivot is the hinge, which does not move
            var at = body.WorldCenterOfMass;
            // Speed grows with the gap, so the leaf chases the point ahead of the camera and slows
            // as it arrives: 0.2 m away gives 2 m/s, 0.05 m gives 0.5 m/s.
            body.Velocity = (target - at) * 10f;
            if (Vector3.Distance(at, cam.Position) > maxDistanceGrab) DropDoor();
        }
        else if (isObjectHeld) DropDoor();
    }

    private void DropDoor()
    {
        // Velocity is left as it is and rotation stays free, so a released door keeps the swing it
        // had.
        if (objectHeld?.Get<Velm_DraggableDoor>()?.Body is { } body) { body.UseGravity = true; body.FreezeRotation = false; }
        objectHeld = null;
        isObjectHeld = false;
    }
}
