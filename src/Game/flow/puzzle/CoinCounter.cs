using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>Shows the coin balance in its label, counting up or down to a new balance instead of jumping.</summary>
public class CoinCounter : Component, IEveryFrame
{
    /// <summary>Seconds a change takes to count through.</summary>
    public float countSeconds = 0.8f;

    private float _shown;
    private int _from, _target;
    private float _age;

    public int Shown => (int)MathF.Round(_shown);

    protected override void WhenCreated() => _shown = _from = _target = Constants.Coins;

    public void EveryFrame()
    {
        int coins = Constants.Coins;
        if (coins != _target) { _from = Shown; _target = coins; _age = 0; }
        if (Shown != _target)
        {
            _age += Time.RealDeltaTime;
            float k = Math.Clamp(_age / countSeconds, 0, 1);
            _shown = _from + (_target - _from) * (1 - (1 - k) * (1 - k));
        }
        // written when the figure changes, not every frame: each write made a string
        int shown = Shown;
        if (shown == _written && _label is not null) return;
        _label ??= GetComponent<Label>();
        if (_label is null) return;
        _label.Text = shown.ToString();
        _written = shown;
    }

    private Label? _label;
    private int _written = int.MinValue;
}
