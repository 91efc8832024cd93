namespace Homestead.Game.World;

// Weapons and ammunition boxes lying in the house, picked up by walking over them.
public sealed partial class HouseLayout
{
    public const int MaxWeaponPickups = 32, MaxAmmoPickups = 64, MaxAmmoAmount = 10_000;

    /// <summary>Firearms and melee weapons lying in the house.</summary>
    public List<WeaponPickupDef> Weapons { get; set; } = [];
    /// <summary>Ammunition boxes: an amount for the firearm of that kind.</summary>
    public List<AmmoPickupDef> Ammo { get; set; } = [];

    /// <summary>The weapon kinds a house file may name.</summary>
    public static readonly ImmutableArray<string> WeaponKindNames = ["pistol", "rifle", "shotgun", "sniper", "bat", "axe", "knife"];

    partial void CheckWeapons(Action<string> fail)
    {
        if (Weapons is null) { fail("'weapons' is null"); return; }
        if (Ammo is null) { fail("'ammo' is null"); return; }
        if (Weapons.Count > MaxWeaponPickups) fail($"{Weapons.Count} weapons, more than {MaxWeaponPickups}");
        if (Ammo.Count > MaxAmmoPickups) fail($"{Ammo.Count} ammo boxes, more than {MaxAmmoPickups}");
        for (int i = 0; i < Weapons.Count; i++)
        {
            var w = Weapons[i];
            if (w is null) { fail("'weapons' holds a null entry"); return; }
            CheckKind(w.Kind, $"weapons[{i}]", fail);
            CheckSpot(w.X, w.Z, w.Storey, $"weapons[{i}]", fail);
        }
        for (int i = 0; i < Ammo.Count; i++)
        {
            var a = Ammo[i];
            if (a is null) { fail("'ammo' holds a null entry"); return; }
            CheckKind(a.Kind, $"ammo[{i}]", fail);
            CheckSpot(a.X, a.Z, a.Storey, $"ammo[{i}]", fail);
            if (a.Amount is < 1 or > MaxAmmoAmount) fail($"ammo[{i}] amount {a.Amount} is outside 1..{MaxAmmoAmount}");
        }
    }

    private static void CheckKind(string? kind, string what, Action<string> fail)
    {
        if (kind is null || WeaponKindNames.IndexOf(kind) < 0) fail($"{what} kind '{kind}' is none of {string.Join(", ", WeaponKindNames)}");
    }

    private void CheckSpot(float x, float z, int storey, string what, Action<string> fail)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z) || Math.Abs(x) > MaxExtent || Math.Abs(z) > MaxExtent)
            fail($"{what} stands at ({x}, {z}), outside ±{MaxExtent}");
        if (storey < 0 || storey >= StoreyCount) fail($"{what} storey {storey} is outside 0..{StoreyCount - 1}");
    }
}

/// <summary>A weapon lying in the house.</summary>
public sealed class WeaponPickupDef
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
}

/// <summary>An ammunition box: rounds for a firearm that counts rounds, magazines for one that counts magazines.</summary>
public sealed class AmmoPickupDef
{
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public int Storey { get; set; }
    public int Amount { get; set; } = 1;
}
