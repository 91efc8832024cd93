using Homestead.Game.Combat.AI;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>Adds to the runtime's state hash what the game keeps beyond transforms and bodies: coins, the player's health, each zombie's state and wounds.</summary>
public static class GameStateHash
{
    public static void Install(Runtime runtime) => runtime.HashingState += h => Add(runtime, h);

    private static void Add(Runtime rt, StateHash h)
    {
        h.Add(rt.Prefs.GetInt("Coins", Constants.defaultCoins));
        foreach (var p in rt.FindAll<Velm_PlayerHealth>()) h.Add(p.Health);
        foreach (var z in rt.FindAll<Velm_AIZombieStateMachine>())
        {
            h.Add((int)z._currentStateType);
            h.Add(z.health);
            h.Add(z.lowerBodyDamage);
            h.Add(z.upperBodyDamage);
        }
    }
}
