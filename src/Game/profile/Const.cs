/*
 * Holds only compile-time constants; assemblies that read them must be rebuilt after a change.
 */
namespace Homestead.Game.Profile;

/// <summary>Constants of the word-puzzle levels.</summary>
public class Const
{
    public const float CELL_GAP_COEF = 0.08f;
    public const float COL_GAP_COEF = 0.4f;
    public const int HINT_COST = 5;
    public const int NUM_SUBWORLD = 5;
}
