namespace Homestead.Game.World;

/// <summary>Whether a door or drawer gives way: it opens, it is locked, or it is stuck.</summary>
public enum SafeMode { Open = 0, Locked = 1, Jammed = 2 }
