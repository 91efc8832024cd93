namespace Homestead.Game.World;

/// <summary>Marks an object whose own light the aim highlight leaves alone (a lamp that is lit anyway).</summary>
public class Velm_WithNoEmission : Component { }
