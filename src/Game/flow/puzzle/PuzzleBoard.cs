using Homestead.Game.Platform.Template;
using Homestead.Game.Platform.Tweens;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>
/// The letter wheel of a word puzzle. Drag across letters and let go to try the word, or click letters one by
/// one (clicking the last again takes it back) and press the OK button or Enter; typing picks letters too.
/// A hint shows one letter of the answers for <see cref="HINT_COST"/> coins, or opens the coin store.
/// </summary>
public sealed class PuzzleBoard : Widget, IPointerHandler, IEveryFrame
{
    public const int HINT_COST = 5;

    // made once: building the 26 names each frame would allocate every frame
    private static readonly ImmutableArray<string> LetterNames = Enumerable.Range(0, 26).Select(i => InputNames.Letter((char)('A' + i))).ToImmutableArray();

    /// <summary>The copied original of one letter: a disc image with a label below it.</summary>
    public SceneObject? letter;
    public AnswerArea? answers;
    /// <summary>The word being spelt, over the wheel.</summary>
    public Label? preview;
    public SceneObject? previewBox;
    /// <summary>Distance of the letters from the middle, canvas units.</summary>
    public float radius = 118;
    public float letterSize = 86;
    public Color letterColor = Color.FromHex(0xF4EEE4);
    public Color letterText = Color.FromHex(0x2A2320);
    public Color chosenColor = Color.FromHex(0xE39B3A);
    /// <summary>How long the box over the wheel says what a word was, seconds of real time.</summary>
    public float sayFor = 1.4f;
    /// <summary>Called after the coins changed (a hint).</summary>
    public Action? onCoinsChanged;

    private readonly List<(char Ch, SceneObject Obj, UiImage Face, Label Text)> _letters = [];
    private readonly List<int> _chosen = [];
    private int _addedThisPress;
    private bool _pressing;
    private float _sayLeft;

    public bool Interactable { get; set; } = true;
    public string Selected => new(_chosen.Select(i => _letters[i].Ch).ToArray());
    public int HintsUsed { get; private set; }
    public string Letters => new(_letters.Select(l => l.Ch).ToArray());
    public WordResult? LastResult { get; private set; }
    /// <summary>What the box over the wheel says, or empty while it shows the word being spelt or nothing.</summary>
    public string Saying => _sayLeft > 0 && preview is not null ? preview.Text : "";

    public PuzzleBoard() { RaycastTarget = true; }

    public void Load(GameLevel level)
    {
        foreach (var l in _letters) Runtime?.Destroy(l.Obj);
        _letters.Clear();
        _chosen.Clear();
        HintsUsed = 0;
        _sayLeft = 0;
        if (letter is null || SceneObject.Scene is not { } scene) return;
        string word = level.word;
        for (int i = 0; i < word.Length; i++)
        {
            var o = scene.Copy(letter, Transform);
            o.Name = $"Letter{i}";
            o.SetActive(true);
            var face = o.Get<UiImage>() ?? o.Add<UiImage>();
            face.RaycastTarget = false;
            var text = o.FindInChildren<Label>(includeInactive: true) ?? o.Add<Label>();
            text.Text = word[i].ToString();
            text.FontSize = letterSize * 0.58f;
            text.Bold = true;
            _letters.Add((word[i], o, face, text));
        }
        Arrange();
        Refresh();
    }

    /// <summary>Puts the letters round the wheel in their order, the first at the top.</summary>
    private void Arrange()
    {
        int n = _letters.Count;
        for (int i = 0; i < n; i++)
        {
            float a = -MathF.PI / 2 + i * 2 * MathF.PI / n;
            var r = _letters[i].Obj.Get<UiRect>() ?? _letters[i].Obj.Add<UiRect>();
            r.At(UiAnchor.Center, new(MathF.Cos(a) * radius, MathF.Sin(a) * radius), new(letterSize, letterSize), pivot: UiAnchor.Center);
        }
    }

    /// <summary>Mixes the letters round the wheel (with the runtime's seeded random).</summary>
    public void Shuffle()
    {
        TemplateLayer.PlayButtonSound();
        ClearSelection();
        for (int i = _letters.Count - 1; i > 0; i--)
        {
            int j = Random.Next(i + 1);
            (_letters[i], _letters[j]) = (_letters[j], _letters[i]);
        }
        Arrange();
    }

    /// <summary>Adds a letter to the word, or takes back the last one when it is chosen again.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= _letters.Count) return;
        if (_chosen.Count > 0 && _chosen[^1] == index) { _chosen.RemoveAt(_chosen.Count - 1); Refresh(); return; }
        if (_chosen.Contains(index)) return;
        _chosen.Add(index);
        Refresh();
    }

    /// <summary>Chooses the first free letter of that character (typing).</summary>
    public bool Type(char c)
    {
        c = char.ToUpperInvariant(c);
        for (int i = 0; i < _letters.Count; i++)
            if (_letters[i].Ch == c && !_chosen.Contains(i)) { _chosen.Add(i); Refresh(); return true; }
        return false;
    }

    /// <summary>Takes back the last chosen letter; false when none is chosen.</summary>
    public bool EraseLast()
    {
        if (_chosen.Count == 0) return false;
        _chosen.RemoveAt(_chosen.Count - 1);
        Refresh();
        return true;
    }

    /// <summary>Hints bought on this puzzle before (a saved board), so the stars count them.</summary>
    public void RestoreHints(int hints) => HintsUsed = Math.Max(0, hints);

    public void ClearSelection()
    {
        _chosen.Clear();
        Refresh();
    }

    public bool HasSelection => _chosen.Count > 0;

    /// <summary>Tries the chosen word on the answers and clears the choice.</summary>
    public WordResult? Submit()
    {
        if (_chosen.Count < 2 || answers is null) { ClearSelection(); return null; }
        var word = Selected;
        var result = answers.TryWord(word);
        LastResult = result;
        _sayLeft = 0;
        ClearSelection();
        switch (result)
        {
            case WordResult.NotAWord:
                Say($"{word}: not a word");
                Shake();
                break;
            case WordResult.AlreadyFound:
                Say($"{word} is already there");
                break;
            case WordResult.Bonus:
                Say("Bonus word!");
                break;
            case WordResult.BonusAgain:
                Say($"{word}: bonus word found before");
                break;
        }
        return result;
    }

    /// <summary>Shows a letter for <see cref="HINT_COST"/> coins; with fewer coins, opens the coin store instead.</summary>
    public bool Hint()
    {
        TemplateLayer.PlayButtonSound();
        if (answers is null || answers.AllFound) return false;
        if (Constants.Coins < HINT_COST)
        {
            Log.Info($"a hint costs {HINT_COST} coins and the player has {Constants.Coins}; the store opens");
            TemplateLayer.ShowDialog(DialogType.Shop, DialogShow.REPLACE_CURRENT);
            return false;
        }
        Constants.Coins -= HINT_COST;
        HintsUsed++;
        onCoinsChanged?.Invoke();
        answers.RevealHint();
        return true;
    }

    public void EveryFrame()
    {
        if (_sayLeft > 0 && (_sayLeft -= Time.RealDeltaTime) <= 0 && _chosen.Count == 0) previewBox?.SetActive(false);
        if (!Interactable || TemplateLayer.IsDialogOpen || Runtime is not { } rt) return;
        var contexts = rt.Contexts;
        for (int i = 0; i < LetterNames.Length; i++)
            if (contexts.Pressed(Player.GameContexts.Menu, LetterNames[i])) Type((char)('A' + i));
        if (contexts.Pressed(Player.GameContexts.Menu, InputNames.Erase)) EraseLast();
        if (contexts.Pressed(Player.GameContexts.Menu, InputNames.Submit)) Submit();
    }

    /// <summary>Shows a short message in the box over the wheel until the player spells again.</summary>
    private void Say(string text)
    {
        if (preview is null) return;
        preview.Text = text;
        previewBox?.SetActive(true);
        _sayLeft = sayFor;
    }

    private int LetterAt(Vector2 screen)
    {
        for (int i = 0; i < _letters.Count; i++)
        {
            var r = _letters[i].Face.ScreenRect;
            var d = screen - r.Center;
            float reach = r.Width * 0.5f;
            if (d.LengthSquared() <= reach * reach) return i;
        }
        return -1;
    }

    void IPointerHandler.PointerPressed(in PointerEvent e)
    {
        _pressing = true;
        _addedThisPress = 0;
        int i = LetterAt(e.Position);
        if (i < 0) return;
        bool wasLast = _chosen.Count > 0 && _chosen[^1] == i;
        Choose(i);
        if (!wasLast) _addedThisPress++;
    }

    void IPointerHandler.PointerDragged(in PointerEvent e)
    {
        if (!_pressing) return;
        int i = LetterAt(e.Position);
        if (i < 0 || (_chosen.Count > 0 && _chosen[^1] == i)) return;
        // dragging back onto the letter before the last takes the last back
        if (_chosen.Count > 1 && _chosen[^2] == i) { _chosen.RemoveAt(_chosen.Count - 1); _addedThisPress--; Refresh(); return; }
        if (_chosen.Contains(i)) return;
        _chosen.Add(i);
        _addedThisPress++;
        Refresh();
    }

    void IPointerHandler.PointerReleased(in PointerEvent e)
    {
        _pressing = false;
        // a drag across two or more letters is a word; single clicks build one up for the OK button
        if (_addedThisPress >= 2) Submit();
    }

    private void Refresh()
    {
        for (int i = 0; i < _letters.Count; i++)
        {
            bool on = _chosen.Contains(i);
            _letters[i].Face.Color = on ? chosenColor : letterColor;
            _letters[i].Text.Color = on ? Color.White : letterText;
        }
        if (_chosen.Count > 0) _sayLeft = 0;
        if (_sayLeft > 0) return;
        if (preview is not null) preview.Text = Selected;
        previewBox?.SetActive(_chosen.Count > 0);
    }

    private void Shake()
    {
        if (previewBox?.Get<UiRect>() is not { } r) return;
        previewBox.SetActive(true);
        var home = r.AnchoredPosition;
        Tweener.CancelAll(previewBox);
        Tweener.Value(previewBox, 0.4f, EaseType.linear, k => r.AnchoredPosition = home + new Vector2(MathF.Sin(k * MathF.PI * 6) * 14 * (1 - k), 0))
            .SetRealTime().OnComplete(() => { r.AnchoredPosition = home; previewBox.SetActive(_chosen.Count > 0 || _sayLeft > 0); });
    }
}
