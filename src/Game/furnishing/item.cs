using Homestead.Game.Flow;

#pragma warning disable CS8981 // the component's name is fixed by the game's design

namespace Homestead.Game.Furnishing;

/// <summary>
/// A piece of furniture. While being placed it follows the player's aim over the surfaces it may stand on and
/// shows by a red or green tint whether it may be put down; once put down it is solid and recorded.
/// </summary>
public class item : Component, IEveryFrame, ITriggerHandler
{
    /// <summary>Layer of an item being placed: the default ray mask skips it, so its own placement ray never meets it.</summary>
    public const int PlacingLayer = Layers.IgnoreRaycast;
    /// <summary>Layer of a placed item.</summary>
    public const int PlacedLayer = 8;

    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color White = new(1, 1, 1, 1);

    /// <summary>Tags of the surfaces it may stand on and touch while being placed.</summary>
    public List<string> placeAbleTag = [];
    public List<RotationByTag> rotationForTag = [];
    /// <summary>The material slots that are tinted.</summary>
    public List<Backupmaterial> orignalMaterial = [];
    /// <summary>Follow point: the placement ray starts at its parent and runs along its forward.</summary>
    public Transform? objectToFollow;
    /// <summary>Catalogue index; set on catalogue templates by <see cref="ItemHolder.SetIndex"/>.</summary>
    public int index;
    /// <summary>Its record while it stands placed.</summary>
    public ItemPrefData? prefsData;
    /// <summary>Euler degrees a newly bought copy starts with.</summary>
    public Vector3 rotation;
    /// <summary>Length of the placement ray, metres.</summary>
    public float distance = 4;
    public RayHit hit;
    public Axis rotateArroundAxis = Axis.X;
    /// <summary>Puts itself down and records itself on its first frame (a level's first-visit furniture).</summary>
    public bool registerOnPrefs;
    public item? thisScript;
    /// <summary>Tag of the surface whose orientation was applied last.</summary>
    public string CurentTag = "";
    /// <summary>Tags of the volumes it overlaps now, one entry per overlap.</summary>
    public List<string> tagscollided = [];

    /// <summary>Set while a wall item is aimed where it cannot hang: a face that is not upright, or a spot its back does not fully cover.</summary>
    public bool CannotHang { get; private set; }
    private Vector3 _wallFacing;

    protected override void WhenCreated()
    {
        thisScript = this;
        tagscollided = [];
        ChangeState();
    }

    protected override void FirstFrame()
    {
        if (registerOnPrefs) PlaceItem(true);
    }

    public void EveryFrame() => SetPosition();

    void ITriggerHandler.TriggerEnter(Volume other)
    {
        if (!Enabled) return;
        tagscollided.Add(other.SceneObject.Tag);
        ChangeState();
    }

    void ITriggerHandler.TriggerExit(Volume other)
    {
        if (!Enabled) return;
        tagscollided.Remove(other.SceneObject.Tag);
        ChangeState();
    }

    protected override void AfterCopy(CopyMap map)
    {
        // the copied list still names the original's renderers, and a copy stands nowhere yet
        orignalMaterial = orignalMaterial
            .Select(b => new Backupmaterial { materialToCopy = b.materialToCopy, meshrendrer = b.meshrendrer is null ? null : map.Resolve(b.meshrendrer), index = b.index })
            .ToList();
        prefsData = null;
    }

    /// <summary>Starts following the aim of the follow point and takes one placement step at once.</summary>
    public void SetData(Transform follow)
    {
        objectToFollow = follow;
        SetPosition();
    }

    /// <summary>One placement step: onto the aimed surface when it is one of ours, turned for a newly met kind of surface.</summary>
    public void SetPosition()
    {
        if (objectToFollow is null || SceneObject.Scene is null) return;
        var origin = (objectToFollow.Parent ?? objectToFollow).Position;
        if (!Physics.Raycast(origin, objectToFollow.Forward, out hit, distance)) return;
        string surface = hit.Transform.SceneObject.Tag;
        if (!placeAbleTag.Contains(surface)) return;
        Transform.Position = hit.Point;
        if (HangsOnWalls)
        {
            Hang(surface);
            return;
        }

        RotationByTag? turn = null;
        foreach (var r in rotationForTag)
            if (r.tag == surface) { turn = r; break; }
        // applied only when the aim moves onto another kind of surface, so button turns survive on the same kind
        if (turn is null || surface == CurentTag) return;
        CurentTag = surface;
        Transform.EulerAngles = turn.rotation;
    }

    /// <summary>A wall item: every surface it may go on is a wall ("wall" + a room name); it hangs facing out of the wall it is aimed at.</summary>
    public bool HangsOnWalls
    {
        get
        {
            if (placeAbleTag.Count == 0) return false;
            foreach (string t in placeAbleTag)
                if (!t.StartsWith(World.HouseBuilder.WallTagPrefix, StringComparison.Ordinal)) return false;
            return true;
        }
    }

    /// <summary>
    /// On a wall the aimed face's normal turns the item to face out of it, whatever the wall's tag, so it never
    /// hangs edge-on or inside the wall; button turns survive while the aim stays on a face of the same facing.
    /// </summary>
    private void Hang(string surface)
    {
        var n = hit.Normal;
        var flat = new Vector3(n.X, 0, n.Z);
        bool upright = MathF.Abs(n.Y) < 0.2f && flat.LengthSquared() > 1e-6f;
        if (upright)
        {
            flat = Vector3.Normalize(flat);
            if (surface != CurentTag || Vector3.Dot(flat, _wallFacing) < 0.999f)
            {
                CurentTag = surface;
                _wallFacing = flat;
                Transform.EulerAngles = new Vector3(0, MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI, 0);
            }
        }
        bool blocked = !upright || !BackOnWall(flat);
        if (blocked == CannotHang) return;
        CannotHang = blocked;
        ChangeState();
    }

    /// <summary>
    /// Whether the whole back of the item lies on a wall it may hang on, with nothing between its middle and its
    /// corners: a picture half over a doorway, a window or round a corner cannot hang.
    /// </summary>
    private bool BackOnWall(Vector3 facing)
    {
        if (!LocalBounds(out var min, out var max)) return true;
        var right = Vector3.Cross(Vector3.UnitY, facing);
        var pivot = Transform.Position;
        const float off = 0.02f;
        var middle = pivot + Vector3.UnitY * ((min.Y + max.Y) / 2) + facing * off;
        Span<Vector2> corners = [new(min.X, min.Y), new(max.X, min.Y), new(min.X, max.Y), new(max.X, max.Y)];
        foreach (var c in corners)
        {
            var at = pivot + right * c.X + Vector3.UnitY * c.Y + facing * off;
            if (!Physics.Raycast(at, -facing, out var back, off * 3) || !placeAbleTag.Contains(back.Transform.SceneObject.Tag)) return false;
            var toCorner = at - middle;
            float length = toCorner.Length();
            if (length > 1e-4f && Physics.Raycast(middle, toCorner / length, out _, length)) return false;
        }
        return true;
    }

    /// <summary>The box round the item's own volumes, in its own frame.</summary>
    private bool LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (var v in SceneObject.GetAll<BoxVolume>())
        {
            min = Vector3.Min(min, v.Center - v.Size / 2);
            max = Vector3.Max(max, v.Center + v.Size / 2);
            any = true;
        }
        return any;
    }

    /// <summary>Whether it may be put down here: it touches something, everything it touches is a placeable surface, and a wall item can hang where it is.</summary>
    public void ChangeState()
    {
        if (UI_Managger.Instance is not { } hud) return;
        bool placeable = tagscollided.Count > 0 && !CannotHang;
        foreach (string t in tagscollided)
            if (!placeAbleTag.Contains(t)) { placeable = false; break; }
        hud.placeItem?.SetActive(placeable);
        ChangeColor(placeable ? Green : Red);
    }

    /// <summary>Puts it down: frozen, solid, on the placed layer, and recorded when saving.</summary>
    public void PlaceItem(bool save)
    {
        Enabled = false;
        SetOrignalMaterial();
        SetCollidersTriger(false);
        SceneObject.Layer = PlacedLayer;
        BlockNavigation(true);
        if (!save) return;
        if (GameManager.instance?.itemHolder is { } holder) holder.AddItemsInEnviroment(index, Transform);
        else Runtime?.Log.Warning($"item '{SceneObject.Path}': no item holder, placed without a record");
    }

    /// <summary>Takes a placed item up again; its record is deleted at once.</summary>
    public void SelectItemToReset()
    {
        tagscollided = [];
        CannotHang = false;
        _wallFacing = default;
        Enabled = true;
        ChangeState();
        SetCollidersTriger(true);
        SceneObject.Layer = PlacingLayer;
        BlockNavigation(false);
        if (GameManager.instance?.itemHolder is { } holder) holder.RemoveItemsFromEnviroment(Transform);
    }

    /// <summary>Blocks the navigation mesh while it stands placed, with the box round its volumes; made the first time it is put down.</summary>
    private void BlockNavigation(bool on)
    {
        var obstacle = SceneObject.Get<NavigationObstacle>();
        if (obstacle is null)
        {
            if (!on || !LocalBounds(out var min, out var max)) return;
            obstacle = SceneObject.Add<NavigationObstacle>(o => { o.Centre = (min + max) / 2; o.Size = max - min; });
        }
        obstacle.Enabled = on;
    }

    /// <summary>Turns it by the angle in degrees about <see cref="rotateArroundAxis"/>.</summary>
    public void RotationOnButtonClick(float angle)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = rotateArroundAxis switch
        {
            Axis.Y => new Vector3(e.X, e.Y + angle, e.Z),
            Axis.Z => new Vector3(e.X, e.Y, e.Z + angle),
            _ => new Vector3(e.X + angle, e.Y, e.Z),
        };
    }

    public void ChangeColor(Color color)
    {
        foreach (var b in orignalMaterial)
        {
            if (b.meshrendrer is not { } r || b.index < 0 || b.index >= r.Materials.Count) continue;
            r.Materials[b.index].MainColor = color;
        }
    }

    public void SetOrignalMaterial() => ChangeColor(White);

    /// <summary>Triggers (on) or solid (off), for the volumes of its own object only.</summary>
    public void SetCollidersTriger(bool on)
    {
        foreach (var v in SceneObject.GetAll<Volume>()) v.IsTrigger = on;
    }
}
