using Homestead.Game.Platform.Tweens;
using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>What a word tried on the board turned out to be.</summary>
public enum WordResult { Answer, AlreadyFound, Bonus, BonusAgain, NotAWord }

/// <summary>
/// The rows of empty cells, one row per answer of the puzzle; a found word fills its row, a hint shows one
/// letter. Other valid words count as bonus words, each once. Tells its listeners when something was found and
/// when every answer is there.
/// </summary>
public sealed class AnswerArea : Component
{
    /// <summary>The copied original of one cell (an image with a label below it) and of one row.</summary>
    public SceneObject? cell, lineWord;
    /// <summary>Where the rows go.</summary>
    public UiRect? area;
    /// <summary>The face of a filled cell.</summary>
    public Color filledColor = Color.FromHex(0xE39B3A);
    public Color emptyColor = new(1, 1, 1, 0.22f);
    public Texture? tileSprite;
    public Action? onAllFound;
    /// <summary>Called after an answer, a hinted letter or a bonus word was added (before <see cref="onAllFound"/>).</summary>
    public Action? onChanged;

    private readonly List<string> _answers = [];
    private readonly HashSet<string> _bonus = [];
    private readonly List<string> _bonusFound = [];
    private readonly List<bool[]> _shown = [];
    private readonly List<bool> _found = [];
    private readonly List<UiImage[]> _cells = [];
    private readonly List<Label[]> _labels = [];
    private readonly List<SceneObject> _rows = [];

    public IReadOnlyList<string> Answers => _answers;
    public int FoundCount => _found.Count(f => f);
    public IReadOnlyList<string> BonusFound => _bonusFound;
    /// <summary>Whether any cell shows a letter or a bonus word was found.</summary>
    public bool HasProgress => _bonusFound.Count > 0 || _shown.Any(row => row.Contains(true));
    public bool AllFound => _answers.Count > 0 && _found.All(f => f);
    public bool IsFound(int answer) => answer >= 0 && answer < _found.Count && _found[answer];
    /// <summary>The letter a cell shows, or a space while it is empty.</summary>
    public char Shown(int answer, int letter) => _shown[answer][letter] ? _answers[answer][letter] : ' ';

    public void Load(GameLevel level)
    {
        foreach (var r in _rows) Runtime?.Destroy(r);
        _rows.Clear(); _answers.Clear(); _bonus.Clear(); _bonusFound.Clear(); _shown.Clear(); _found.Clear(); _cells.Clear(); _labels.Clear();
        _answers.AddRange(LevelTable.Split(level.answers));
        foreach (var b in LevelTable.Split(level.validWords)) _bonus.Add(b);
        foreach (var a in _answers)
        {
            _shown.Add(new bool[a.Length]);
            _found.Add(false);
        }
        Build();
    }

    /// <summary>Tries a word; an answer fills its row, another valid word counts as a bonus word once.</summary>
    public WordResult TryWord(string word)
    {
        int i = _answers.IndexOf(word);
        if (i < 0)
        {
            if (!_bonus.Contains(word)) return WordResult.NotAWord;
            if (_bonusFound.Contains(word)) return WordResult.BonusAgain;
            _bonusFound.Add(word);
            onChanged?.Invoke();
            return WordResult.Bonus;
        }
        if (_found[i]) { Flash(i); return WordResult.AlreadyFound; }
        for (int k = 0; k < word.Length; k++) _shown[i][k] = true;
        MarkFound(i);
        return WordResult.Answer;
    }

    /// <summary>The cells as text, one answer after another: a found or hinted letter, or a dot ("R..|ART").</summary>
    public string ShownText() =>
        string.Join("|", _answers.Select((a, i) => new string(a.Select((c, k) => _shown[i][k] ? c : '.').ToArray())));

    /// <summary>
    /// Shows again what <see cref="ShownText"/> gave and the bonus words found; false, changing nothing, when the
    /// text does not fit these answers (the puzzle file changed since).
    /// </summary>
    public bool Restore(string shown, IEnumerable<string> bonusFound)
    {
        var rows = shown.Split('|');
        if (rows.Length != _answers.Count) return false;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i].Length != _answers[i].Length) return false;
            for (int k = 0; k < rows[i].Length; k++)
                if (rows[i][k] != '.' && rows[i][k] != _answers[i][k]) return false;
        }
        for (int i = 0; i < rows.Length; i++)
        {
            for (int k = 0; k < rows[i].Length; k++) _shown[i][k] = rows[i][k] != '.';
            _found[i] = !_shown[i].Contains(false);
            for (int k = 0; k < rows[i].Length && i < _cells.Count; k++) Paint(i, k, pop: false);
        }
        foreach (var b in bonusFound)
            if (_bonus.Contains(b) && !_bonusFound.Contains(b)) _bonusFound.Add(b);
        return true;
    }

    /// <summary>Shows the first hidden letter of the first answer not found yet; false when nothing is hidden.</summary>
    public bool RevealHint()
    {
        for (int i = 0; i < _answers.Count; i++)
        {
            if (_found[i]) continue;
            int k = Array.IndexOf(_shown[i], false);
            if (k < 0) continue;
            _shown[i][k] = true;
            Paint(i, k, pop: true);
            if (!_shown[i].Contains(false)) MarkFound(i);
            else onChanged?.Invoke();
            return true;
        }
        return false;
    }

    private void MarkFound(int i)
    {
        _found[i] = true;
        for (int k = 0; k < _answers[i].Length; k++) Paint(i, k, pop: true);
        onChanged?.Invoke();
        if (AllFound) onAllFound?.Invoke();
    }

    private void Paint(int i, int k, bool pop)
    {
        if (i >= _cells.Count) return;
        var img = _cells[i][k];
        _labels[i][k].Text = _shown[i][k] ? _answers[i][k].ToString() : "";
        img.Color = _shown[i][k] ? filledColor : emptyColor;
        // a cell popping again starts from its true size, not from the middle of its last pop
        if (pop && img.Layout is { } r && _baseSizes.TryGetValue(r, out var size) && SceneObject.ActiveInHierarchy)
            Tweener.ScaleRect(r, size, 1.25f, 1f, 0.3f, EaseType.easeOutBack).SetRealTime();
    }

    private readonly Dictionary<UiRect, Vector2> _baseSizes = [];

    private void Flash(int i)
    {
        for (int k = 0; k < _answers[i].Length && i < _cells.Count; k++) Paint(i, k, pop: true);
    }

    private void Build()
    {
        if (area is null || cell is null || lineWord is null || SceneObject.Scene is not { } scene) return;
        int n = _answers.Count;
        if (n == 0) return;
        int columns = n > 4 ? 2 : 1;
        int perColumn = (n + columns - 1) / columns;
        int longest = _answers.Max(a => a.Length);
        float width = area.Size.X, height = area.Size.Y;
        float colWidth = width / columns;
        const float gap = 8;
        float size = MathF.Min(64, MathF.Min(colWidth / longest - gap, height / perColumn - gap));
        for (int i = 0; i < n; i++)
        {
            int col = i / perColumn, row = i % perColumn;
            string word = _answers[i];
            float rowWidth = word.Length * (size + gap) - gap;
            var line = scene.Copy(lineWord, area.Transform);
            line.Name = $"Answer{i}";
            line.SetActive(true);
            var lr = line.Get<UiRect>() ?? line.Add<UiRect>();
            float cx = (col + 0.5f) * colWidth - width / 2;
            float top = (height - perColumn * (size + gap) + gap) / 2;
            lr.At(UiAnchor.Top, new(cx, top + row * (size + gap)), new(rowWidth, size), pivot: UiAnchor.Top);
            var imgs = new UiImage[word.Length];
            var labels = new Label[word.Length];
            for (int k = 0; k < word.Length; k++)
            {
                var c = scene.Copy(cell, line.Transform);
                c.Name = $"Cell{k}";
                c.SetActive(true);
                var cr = c.Get<UiRect>() ?? c.Add<UiRect>();
                cr.At(UiAnchor.Left, new(k * (size + gap) + size / 2, 0), new(size, size), pivot: UiAnchor.Center);
                _baseSizes[cr] = cr.Size;
                imgs[k] = c.Get<UiImage>() ?? c.Add<UiImage>();
                if (tileSprite is not null) imgs[k].Texture = tileSprite;
                labels[k] = c.FindInChildren<Label>(includeInactive: true) ?? c.Add<Label>();
                labels[k].FontSize = size * 0.62f;
            }
            _rows.Add(line);
            _cells.Add(imgs);
            _labels.Add(labels);
            for (int k = 0; k < word.Length; k++) Paint(i, k, pop: false);
        }
    }
}
