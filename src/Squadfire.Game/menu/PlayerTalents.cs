using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The talents panel: six talents bought one after another for rising coin prices, counted in "TalentsNumber".</summary>
public sealed class PlayerTalents : Behaviour
{
    /// <summary>What the price text reads once every talent is bought.</summary>
    public const string MaxText = "MAX";

    public List<GameObject> TalentsButton = new();
    public Text? TalentPrice;

    /// <summary>Spawned when a talent is bought.</summary>
    public ObjectTemplate? TalentEffect;

    /// <summary>Says which talent comes next when a later one is pressed.</summary>
    public Text? HintText;

    private MenuMenuScript? _menu;

    /// <summary>Talents bought, read from the store and kept within 0 to 6.</summary>
    public int Bought => Math.Clamp(Store.GetSafeInt(Keys.TalentsNumber), 0, ShopPrices.Talents.Count);

    protected override void Awake() => _menu = GetComponent<MenuMenuScript>();

    protected override void Start()
    {
        if (Bought > 0) Checking();
        else MarkNext();
    }

    /// <summary>Draws the bought talents and the price of the next one.</summary>
    public void Checking()
    {
        int n = Bought;
        for (int i = 0; i < n && i < TalentsButton.Count; i++)
        {
            var b = TalentsButton[i];
            var button = b.GetComponent<Button>();
            if (button != null) button.Interactable = false;
            SetChild(b, 0, false);
            SetChild(b, 1, true);
            SetChild(b, 2, false);
            SetChild(b, 3, true);
            SetChild(b, 4, true);
        }
        if (n >= 1 && TalentPrice != null)
            TalentPrice.Value = ShopPrices.NextTalent(n) is { } price ? price.ToString(CultureInfo.InvariantCulture) : MaxText;
        MarkNext();
    }

    /// <summary>The buy button: the next talent for its price, or the coin shop when the coins are short.</summary>
    public void UnlocksTalent()
    {
        int n = Bought;
        if (ShopPrices.NextTalent(n) is not { } price) return;
        if (Store.GetSafeInt(Keys.ScoreCoins) < price)
        {
            _menu?.MenuButtonsWork("Shop");
            return;
        }
        Store.SetInt(Keys.TalentsNumber, n + 1);
        Store.AddSafeInt(Keys.ScoreCoins, -price);
        Checking();
        if (TalentEffect != null) Instantiate(TalentEffect);
    }

    /// <summary>A talent's own button: the next one is bought; a later one says which comes first.</summary>
    public void TalentPressed(int index)
    {
        if (index == Bought)
        {
            UnlocksTalent();
            return;
        }
        _menu?.PlayClickSound(_menu.MenuClick);
        if (HintText != null && Bought < Talents.All.Count) HintText.Value = $"Unlock {Talents.All[Bought].Name} first";
    }

    // The next talent pulses; bought ones and later ones stay still.
    private void MarkNext()
    {
        int n = Bought;
        for (int i = 0; i < TalentsButton.Count; i++)
        {
            var pulse = TalentsButton[i].GetComponentInChildren<PulseAnimation>(true);
            if (pulse != null) pulse.Enabled = i == n;
        }
        if (HintText != null) HintText.Value = n >= Talents.All.Count ? "Every rank is yours." : "";
    }

    private static void SetChild(GameObject go, int index, bool active)
    {
        if (index < go.Transform.ChildCount) go.Transform.GetChild(index).GameObject.SetActive(active);
    }
}
