using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>On a text widget: shows the coin balance, every frame and when enabled.</summary>
public sealed class SetScore : Behaviour
{
    protected override void OnEnable() => UpdateScore();

    protected override void Update() => UpdateScore();

    /// <summary>Shows the stored "Score_Coins".</summary>
    public void UpdateScore()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Value = Store.GetInt(Keys.ScoreCoins).ToString(CultureInfo.InvariantCulture);
    }
}
