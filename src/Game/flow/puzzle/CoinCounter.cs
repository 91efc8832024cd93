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
        if (GetComponent<Label>() is { } l) l.Text = Shown.ToString();
    }
}
