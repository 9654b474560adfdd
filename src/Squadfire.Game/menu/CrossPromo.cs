using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The promoted-game icon of the menu: shows one game's icon at a time, the next every 2.5 s; a tap opens its page.</summary>
public sealed class CrossPromo : Behaviour
{
    public List<IUiTexture> Icons = new();
    public List<string> IconURLs = new();
    public int TotalIcons;
    public string LinkToOpen = "";

    private bool Online => Platform.InternetReachability != NetworkReachability.NotReachable;

    protected override void Start()
    {
        if (!Online) GameObject.SetActive(false);
        TotalIcons = Icons.Count;
        if (TotalIcons == 0)
        {
            // Nothing to promote: no icon, no rotation.
            GameObject.SetActive(false);
            return;
        }
        int stored = Store.GetSafeInt(Keys.IconNum), start = Checked(stored);
        if (start != stored) Store.SetInt(Keys.IconNum, start);
        Show(start);
        Invoke(nameof(ChangeIcon), 2.5f);
    }

    /// <summary>Timer, every 2.5 s: the next icon, back to the first after the last.</summary>
    public void ChangeIcon()
    {
        int i = Store.GetSafeInt(Keys.IconNum);
        int n = Checked(i < TotalIcons - 1 ? i + 1 : 0);
        Store.SetInt(Keys.IconNum, n);
        Show(n);
        Invoke(nameof(ChangeIcon), 2.5f);
    }

    /// <summary>The icon's button: opens the shown game's page when the internet is reachable.</summary>
    public void OpenCrossPromoLink()
    {
        if (Online) Platform.OpenUrl(LinkToOpen);
    }

    // A stored index the lists do not reach (they were shortened, or the value is damaged) starts again from 0.
    private int Checked(int index) => index >= 0 && index < TotalIcons && index < IconURLs.Count ? index : 0;

    private void Show(int index)
    {
        var image = GetComponent<Image>();
        if (image != null) image.Texture = Icons[index];
        LinkToOpen = index < IconURLs.Count ? IconURLs[index] : "";
    }
}
