/*
 * Follows one loading screen through two loads: it fades in over the old scene, the scene changes
 * behind it, it fades out and hides, and the second load takes up the same object. Template builds
 * what LoadScene is given; the live screen is reached through the static instance.
 */
using Homestead.Game.Flow;

namespace Homestead.Game.Tests.Flow;

public class LoadingScreenTests
{
    private static SceneObject Template()
    {
        var t = SceneObject.CreateTemplate("Fader");
        var bg = SceneObject.CreateTemplate("Background", t.Transform).Add<UiImage>(i => i.Color = Color.Black);
        var status = SceneObject.CreateTemplate("Status", t.Transform).Add<Label>();
        t.Add<Velm_LoadingScreen>(s => { s.background = bg; s.status = status; });
        return t;
    }

    [Fact]
    public void FadesInBeforeTheSceneChanges_FadesOutAfter_AndIsReused()
    {
        using var rig = new GameRig();
        rig.Runtime.Scenes.BackgroundLoadSeconds = 0;
        rig.Runtime.Scenes.Load(FirstScene.Name);
        var template = Template();
        // The static field can outlive a rig, so it is cleared to make the first load create its
        // screen from this template.
        Velm_LoadingScreen.instance = null;

        Velm_LoadingScreen.LoadScene("MainMenu", template);
        var screen = Velm_LoadingScreen.instance!;
        rig.Host.AdvanceSeconds(0.7f);
        Assert.Equal(FirstScene.Name, rig.Runtime.Scenes.ActiveName);
        // After 0.7 s of a 0.8 s fade an even rise stands near 0.875.
        Assert.InRange(screen.status!.Color.A, 0.8f, 0.99f);

        Assert.True(rig.Host.StepUntil(() => rig.Runtime.Scenes.ActiveName == "MainMenu", 30));
        Assert.True(screen.status.Color.A >= 1f);
        Assert.True(rig.Host.StepUntil(() => !screen.SceneObject.ActiveSelf, 60));
        Assert.InRange(rig.Runtime.Time.GameTime, 1.5, 1.8); // two fades of 0.8 s

        Velm_LoadingScreen.LoadScene(FirstScene.Name, template);
        Assert.Same(screen, Velm_LoadingScreen.instance);
        Assert.True(screen.SceneObject.ActiveSelf);
        // The reused screen must start its fade again from clear, not from the opacity it last
        // had.
        Assert.True(screen.status.Color.A <= 0.05f);
    }
}
