using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>The level list of the chosen sub-world: a grid of level buttons, three a row, scrolled to the unlocked one.</summary>
public class SelectLevelController : TemplateScreen
{
    /// <summary>The height the first row takes, with the grid's margins (canvas units).</summary>
    public const float FirstRowHeight = 274;

    public UiRect? mainContent, scrollContent;
    public GridLayout? contentGridGroup;
    public ScrollArea? scrollRect;
    public int numRow;
    public Label? title;
    public Action? onBack;

    /// <summary>Distance from one row of the grid to the next (canvas units).</summary>
    public float RowSpacing => contentGridGroup is null ? 0 : contentGridGroup.CellSize.Y + contentGridGroup.Spacing.Y;

    protected override void FirstFrame()
    {
        base.FirstFrame();
        int world = GameProgress.CurrentWorld, sub = GameProgress.CurrentSubWorld;
        int n = LevelTable.Current.NumLevels(world, sub);
        if (title is not null) title.Text = GameProgress.CurrentSubWorldName;
        var template = MonoUtils.instance?.levelButton;
        if (template is null || mainContent is null) { Log.Warning($"{Name}: no level button to copy"); return; }
        for (int i = 0; i < n; i++)
        {
            var b = CurrentScene.Copy(template, mainContent.Transform);
            b.Name = $"Level{i + 1}";
            b.Transform.LocalScale = Vector3.One;
            b.SetActive(true);
        }
        numRow = (n + 2) / 3;
        if (scrollContent is not null) scrollContent.Size = scrollContent.Size with { Y = FirstRowHeight + RowSpacing * (numRow - 1) };
        var (uw, us, ul) = GameProgress.Unlocked;
        if (world == uw && sub == us) StartRoutine(ScrollToUnlocked(ul));
    }

    // the scroll area learns its limits when it is laid out, after this first frame
    private System.Collections.IEnumerator ScrollToUnlocked(int level)
    {
        yield return WaitNextFrame.Instance;
        if (scrollRect is null || scrollContent is null || contentGridGroup is null) yield break;
        int row = Math.Max(0, level) / 3;
        float buttonY = contentGridGroup.Padding.Y + row * RowSpacing;
        float y = buttonY + FirstRowHeight / 2 - 0.5f * scrollRect.ViewHeight;
        scrollRect.Offset = Math.Clamp(y, 0, scrollContent.Size.Y);
    }

    protected override void OnBack() => onBack?.Invoke();
}
