namespace Homestead.Game.Combat.Weapons;

/// <summary>What the fire button does; the name shows on the HUD.</summary>
public enum fireMode { none = 0, semi = 1, auto = 2, burst = 3, shotgun = 4 }

/// <summary>How the reserve of a firearm is counted.</summary>
public enum Ammo
{
    /// <summary>Spare magazines: a reload takes a whole one and drops the rounds left in the weapon.</summary>
    Magazines = 0,
    /// <summary>Spare rounds: a reload moves rounds from the reserve into the weapon.</summary>
    Bullets = 1,
}

/// <summary>How a firearm aims: down the sights, or down the sights and then through a scope.</summary>
public enum Aim { Simple = 0, Sniper = 1 }

/// <summary>A direction of the d-pad.</summary>
public enum Dpad { None = 0, Right = 1, Left = 2, Up = 3, Down = 4 }
