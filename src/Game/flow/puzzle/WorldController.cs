using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>The world map: opens on the page of the unlocked world.</summary>
public class WorldController : TemplateScreen
{
    public SnapScroll? snapScroll;
    /// <summary>Runs on the back key (the home screen).</summary>
    public Action? onBack;

    protected override void FirstFrame()
    {
        base.FirstFrame();
        snapScroll?.JumpTo(GameProgress.UnlockedWorld);
    }

    protected override void OnBack() => onBack?.Invoke();
}
