using Homestead.Game.Combat.AI;
using Homestead.Game.Player;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>Adds to the runtime's state hash what the game keeps beyond transforms and bodies: coins, the player's health, each zombie's state and wounds.</summary>
public static class GameStateHash
{
    public static void Install(Runtime runtime)
    {
        // kept for the run: a recorded run hashes every second, and walking the scene into new lists each time
        // allocated a few hundred kilobytes
        var players = new List<Velm_PlayerHealth>();
        var zombies = new List<Velm_AIZombieStateMachine>();
        runtime.HashingState += h => Add(runtime, h, players, zombies);
    }

    private static void Add(Runtime rt, StateHash h, List<Velm_PlayerHealth> players, List<Velm_AIZombieStateMachine> zombies)
    {
        h.Add(rt.Prefs.GetInt("Coins", Constants.defaultCoins));
        rt.FindAll(players);
        foreach (var p in players) h.Add(p.Health);
        rt.FindAll(zombies);
        foreach (var z in zombies)
        {
            h.Add((int)z._currentStateType);
            h.Add(z.health);
            h.Add(z.lowerBodyDamage);
            h.Add(z.upperBodyDamage);
        }
        // holding no object of a scene that goes
        players.Clear();
        zombies.Clear();
    }
}
