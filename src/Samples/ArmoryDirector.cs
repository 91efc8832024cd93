/*
 * Drives a weapon test room from button input: the view stands at the rack, back from the wall, or
 * close to the wall with one rig drawn. A frame handles the switch buttons first, then puts out
 * the muzzle flash of an earlier frame, then lets a drawn firearm reload or shoot, and last adds
 * demo hits while nothing is drawn. These steps share _current, the index into rigs, which is -1
 * with empty hands. The lists have to be filled before the first frame, which reads premarks and
 * goes to the rack.
 */
using Homestead.Game.Combat.Weapons;

namespace Homestead.Samples;

/// <summary>Runs the armory: moves the view between the rack, the wall and the first person, and fires the drawn firearm.</summary>
public sealed class ArmoryDirector : Component, IEveryFrame
{
    public Transform? view, holder, rackView;
    public List<WeaponRig> rigs = [];
    public List<(Transform Panel, string Surface)> premarks = [];
    public Label? title;

    private int _current = -1;
    private bool _atRack = true;
    /// <summary>
    /// Starts negative so that no frame number matches it before the first shot.
    /// </summary>
    private long _flashFrame = -10;
    private float _nextDemoHit;
    private int _demoIndex;
    /// <summary>
    /// Shared by the rigs and not reset on a switch, so the 1.2 s after a sniper shot also holds
    /// back a pistol drawn meanwhile.
    /// </summary>
    private float _nextShot;

    protected override void FirstFrame()
    {
        var scene = CurrentScene;
        foreach (var (panel, surface) in premarks)
        {
            if (surface == "Blood" || WeaponKits.ImpactTemplate(scene, surface) is not { } template) continue;
            for (int i = 0; i < 7; i++)
            {
                // Half the panel depth (0.1) puts the point on the front face; the 0.02 added
                // below lifts the mark off it. The ranges stay inside a 1.4 by 1.9 panel.
                var at = panel.Position + new Vector3(Random.Range(-0.55f, 0.55f), Random.Range(-0.75f, 0.75f), 0.1f);
                ImpactEffects.Of(scene).Place(template, at + Vector3.UnitZ * 0.02f, ImpactEffects.UpTo(Vector3.UnitZ), Random.Range(0.6f, 1f), panel);
            }
        }
        ShowRack(true);
    }

    void IEveryFrame.EveryFrame()
    {
        if (Input.GetButtonDown(InputNames.FiregunSwitch)) Draw(false);
        if (Input.GetButtonDown(InputNames.MeleeSwitch)) Draw(true);
        if (Input.GetButtonDown(InputNames.Interact)) ShowRack(!_atRack);
        // Runs after Draw and before Shooting: a flash lives for the frame of its shot, and one
        // left lit on a holstered rig goes out in the frame that rig is drawn again.
        if (_flashFrame != Time.FrameCount && _current >= 0 && rigs[_current].MuzzleFlash is { ActiveSelf: true } f) f.SetActive(false);
        if (_current >= 0 && !WeaponKits.IsMelee(rigs[_current].Kind)) Shooting(rigs[_current]);
        DemoHits();
    }

    private void ShowRack(bool rack)
    {
        _atRack = rack;
        // Both places are seen with empty hands, which also lets DemoHits run again.
        Holster();
        if (view is null) return;
        if (rack && rackView is not null) view.SetPositionAndRotation(rackView.Position, rackView.Rotation);
        else view.SetPositionAndRotation(new Vector3(0, 1.55f, 1.4f), Rotations.LookRotation(new Vector3(0, -0.08f, -1), Vector3.UnitY));
        if (title is not null) title.Text = rack ? "Armory: the rack" : "Armory: the test wall";
    }

    private void Holster()
    {
        if (_current >= 0) rigs[_current].Root.SetActive(false);
        _current = -1;
    }

    private void Draw(bool melee)
    {
        if (rigs.Count == 0) return;
        // Leaving the rack clears _atRack, so the next Interact press goes back to it; the view
        // and title set here are replaced below.
        if (_atRack) ShowRack(false);
        int start = _current;
        int i = _current;
        do
        {
            // From -1 the search begins at index 0, and it wraps at the end: with 7 rigs, 5 is
            // followed by 6 and then 0. If the drawn rig is the only match, the loop comes round
            // to it and draws it afresh.
            i = (i + 1) % rigs.Count;
            if (WeaponKits.IsMelee(rigs[i].Kind) == melee) break;
        } while (i != start);
        // Has to come before _current changes, as Holster uses it to find the root to switch off.
        Holster();
        _current = i;
        var rig = rigs[i];
        // close enough to the wall for the shortest blade to reach it
        view?.SetPositionAndRotation(new Vector3(0, 1.55f, -1.15f), Rotations.LookRotation(new Vector3(0, -0.05f, -1), Vector3.UnitY));
        rig.Root.SetActive(true);
        rig.Anim.Play("Draw");
        rig.Root.Get<SoundSource>()?.PlayOneShot(rig.Draw, 0.6f);
        if (title is not null) title.Text = $"Armory: {rig.Kind}";
    }

    // a stand-in for the firearm component, enough to show the clips, sounds, flash, recoil and marks
    private void Shooting(WeaponRig rig)
    {
        var source = rig.Root.Get<SoundSource>();
        if (Input.GetButtonDown(InputNames.WeaponReload) && !rig.Anim.IsPlaying())
        {
            rig.Anim.Play("Reload");
            source?.PlayOneShot(rig.Reload);
            return;
        }
        bool auto = rig.Kind == WeaponKind.Rifle;
        // A rifle fires for as long as the button is held; the other kinds need a new press for
        // each shot.
        bool pull = auto ? Input.GetButton(InputNames.WeaponShoot) : Input.GetButtonDown(InputNames.WeaponShoot);
        if (!pull || (float)Time.GameTime < _nextShot || rig.Anim.IsPlaying("Draw") || rig.Anim.IsPlaying("Reload")) return;
        // Seconds until the next shot: 0.1 lets a rifle fire at most ten times a second.
        _nextShot = (float)Time.GameTime + rig.Kind switch { WeaponKind.Rifle => 0.1f, WeaponKind.Shotgun => 0.8f, WeaponKind.Sniper => 1.2f, _ => 0.15f };
        // Fire does not block the next shot, so its clip may still be running and is taken back to
        // the start.
        rig.Anim.Rewind("Fire");
        rig.Anim.Play("Fire");
        source?.PlayOneShot(rig.Fire);
        _flashFrame = Time.FrameCount;
        rig.MuzzleFlash?.SetActive(true);
        if (rig.KickPivot is { } kick) kick.LocalRotation *= Rotations.FromEulerDegrees(rig.Kind is WeaponKind.Shotgun or WeaponKind.Sniper ? 6 : 2, Random.Range(-1f, 1f), 0);
        int pellets = rig.Kind == WeaponKind.Shotgun ? 8 : 1;
        float spread = rig.Kind == WeaponKind.Shotgun ? 0.06f : 0.004f;
        for (int p = 0; p < pellets; p++) Bullet(spread);
    }

    private void Bullet(float spread)
    {
        if (view is null) return;
        // The offsets are added to a direction of length 1, so a spread of 0.06 is up to about 3.4
        // degrees to each side and 0.004 about 0.2.
        var dir = Vector3.Normalize(view.Forward + view.Right * Random.Range(-spread, spread) + view.Up * Random.Range(-spread, spread));
        if (!Physics.Raycast(view.Position, dir, out var hit, 60f)) return;
        // The tag of the object hit names its surface, except that Enemy is looked up as Blood; a
        // tag without a template leaves no mark.
        string tag = hit.Transform.SceneObject.Tag;
        var template = WeaponKits.ImpactTemplate(CurrentScene, tag == "Enemy" ? "Blood" : tag);
        if (template is null) return;
        ImpactEffects.Of(CurrentScene).Place(template, hit.Point + hit.Normal * 0.02f, ImpactEffects.UpTo(hit.Normal), Random.Range(0.5f, 1f), tag == "Enemy" ? null : hit.Transform);
    }

    // while nobody shoots, a hit now and then on each surface in turn, so the bursts show
    private void DemoHits()
    {
        if (premarks.Count == 0 || (float)Time.GameTime < _nextDemoHit || _current >= 0) return;
        _nextDemoHit = (float)Time.GameTime + 0.35f;
        // Takes the entries in turn, one each 0.35 s, so a list of six comes round in about 2.1 s.
        var (panel, surface) = premarks[_demoIndex++ % premarks.Count];
        if (WeaponKits.ImpactTemplate(CurrentScene, surface) is not { } template) return;
        // The blood entry is a capsule of radius 0.25, so 0.26 lies just in front of it; the flat
        // panels need 0.1 plus 0.02.
        var front = surface == "Blood" ? panel.Position + new Vector3(0, Random.Range(-0.3f, 0.4f), 0.26f) : panel.Position + new Vector3(Random.Range(-0.5f, 0.5f), Random.Range(-0.6f, 0.6f), 0.12f);
        ImpactEffects.Of(CurrentScene).Place(template, front, ImpactEffects.UpTo(Vector3.UnitZ), Random.Range(0.6f, 1f), surface == "Blood" ? null : panel);
    }
}
