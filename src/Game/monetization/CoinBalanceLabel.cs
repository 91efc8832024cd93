using Homestead.Game.Profile;

namespace Homestead.Game.Monetization;

/// <summary>Keeps a label on the coin balance while it is shown, so a panel opened later never shows an old one.</summary>
public class CoinBalanceLabel : Component, IEveryFrame
{
    private Label? _label;
    private int _shown = int.MinValue;

    protected override void WhenEnabled()
    {
        _label = GetComponent<Label>();
        _shown = int.MinValue;
        EveryFrame();
    }

    public void EveryFrame()
    {
        int coins = Constants.Coins;
        if (coins == _shown || _label is null) return;
        _shown = coins;
        _label.Text = coins.ToString();
    }
}
