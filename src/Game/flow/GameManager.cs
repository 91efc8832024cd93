using Homestead.Game.Platform;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>
/// Sets the gameplay scene up for the level chosen on the main menu and lends the furnishing and world code
/// the current level, the item catalogue and the shared sound sources.
/// </summary>
public class GameManager : Component
{
    // per thread: a game stepped on its own thread publishes its own
    [ThreadStatic] public static GameManager? instance;

    public SceneObject? Enviroment;
    public SceneObject? player;
    public SceneObject[] levels = [];
    public Transform[] playerPositionPerLevel = [];
    public SceneObject[] defaultItemsPerLevel = [];
    public Furnishing.ItemHolder? itemHolder;
    public SoundSource? audio_Click, audio_Placeitem, audio_DestroyITem, audio_PickItem;
    public int curentLevel;

    /// <summary>Development switches; they only act in a development build run with them turned on.</summary>
    public bool clearPrefs, testLevel;
    public int levelToTest;
    public static bool DevelopmentBuild { get => GameServices.Current.DevelopmentBuild; set => GameServices.Current.DevelopmentBuild = value; }

    protected override void WhenCreated()
    {
        instance = this;
        curentLevel = Constants.CurrentLevel;
        if (DevelopmentBuild)
        {
            if (clearPrefs) Prefs.DeleteAll();
            if (testLevel) curentLevel = levelToTest - 1;
        }
        if (curentLevel < 0 || curentLevel >= levels.Length)
        {
            // a stored level this build does not have (a newer save, a damaged value): play the first house
            Log.Warning($"GameManager: level {curentLevel} does not exist, playing level 0");
            curentLevel = 0;
        }
        Enviroment?.SetActive(true);

        string firstKey = "FirtTime" + curentLevel;
        if (Prefs.GetInt(firstKey, 0) == 0)
        {
            At(defaultItemsPerLevel)?.SetActive(true);
            Prefs.SetInt(firstKey, 1);
        }

        if (player is not null && At(playerPositionPerLevel) is { } marker)
        {
            player.Transform.Position = marker.Position;
            player.Transform.Rotation = marker.Rotation;
            player.Get<Player.Velm_FirstPersonController>()?.SyncLookFromTransform();
        }
        At(levels)?.SetActive(true);
    }

    protected override void WhenDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Plays the click clip once over whatever the click source still plays.</summary>
    public void PlayClickSound() => audio_Click?.PlayOneShot();

    private T? At<T>(T[] array) where T : class => curentLevel >= 0 && curentLevel < array.Length ? array[curentLevel] : null;
}
