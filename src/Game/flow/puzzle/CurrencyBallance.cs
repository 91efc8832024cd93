using Homestead.Game.Profile;

namespace Homestead.Game.Flow;

/// <summary>Shows the coins in its label; on its first frame it also gives 5 coins.</summary>
public class CurrencyBallance : Component
{
    public const int StartBonus = 5;

    protected override void FirstFrame()
    {
        UpdateBalance();
        Constants.AddCoins(StartBonus);
    }

    public void UpdateBalance()
    {
        if (GetComponent<Label>() is { } l) l.Text = Constants.Coins.ToString();
    }
}
