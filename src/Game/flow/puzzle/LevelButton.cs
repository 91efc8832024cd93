/*
 * Takes its level's state from GameProgress once, on the first frame, and sets label, lock, face
 * and stars to match. A click hands the level on through GameProgress.CurrentLevel, then loads the
 * game play scene.
 */
using Homestead.Game.Platform.Template;

namespace Homestead.Game.Flow;

/// <summary>One level of the level list: its number from its place in the grid, a lock, or the stars it earned.</summary>
public class LevelButton : Component
{
    public Label? number;
    public Button? button;
    public UiImage? face, lockIcon;
    public UiImage[] stars = [];
    public Color solvedFace = Color.FromHex(0x3E5C3A), openFace = Color.FromHex(0xE39B3A), lockedFace = Color.FromHex(0x2A2D35);

    public int level { get; private set; }

    protected override void FirstFrame()
    {
        // Zero-based: sibling 0 is labelled 1, and any other object placed earlier in the grid
        // would shift the numbers.
        level = Transform.SiblingIndex;
        int w = GameProgress.CurrentWorld, s = GameProgress.CurrentSubWorld;
        bool open = GameProgress.IsOpen(w, s, level), solved = GameProgress.IsSolved(w, s, level);
        if (number is not null) number.Text = (level + 1).ToString();
        if (button is not null) button.Interactable = open;
        lockIcon?.SceneObject.SetActive(!open);
        number?.SceneObject.SetActive(open);
        if (face is not null) face.Color = solved ? solvedFace : open ? openFace : lockedFace;
        // A solved level earns at least one star even if 0 are stored; with 2 of 3, the third
        // stays faint.
        int got = solved ? Math.Max(1, GameProgress.Stars(w, s, level)) : 0;
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].SceneObject.SetActive(solved);
            stars[i].Color = i < got ? Color.FromHex(0xF2C23A) : new Color(1, 1, 1, 0.25f);
        }
    }

    public void OnClick()
    {
        TemplateLayer.PlayButtonSound();
        GameProgress.CurrentLevel = level;
        TemplateLayer.LoadScene(WordPuzzleScenes.GamePlay, true);
    }
}
