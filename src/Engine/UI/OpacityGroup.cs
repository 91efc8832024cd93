namespace Homestead.Engine;

/// <summary>
/// Fades a whole widget subtree and can switch it off for the pointer: <see cref="Alpha"/> multiplies the
/// drawing of every descendant, <see cref="Interactable"/> false makes presses below it do nothing (they
/// still stop there), and <see cref="BlocksRaycasts"/> false lets the pointer pass through to what is behind.
/// Nested groups multiply.
/// </summary>
public sealed class OpacityGroup : Component
{
    /// <summary>0 invisible .. 1 opaque.</summary>
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
