using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A video pickup: when the player walks onto it, its own watch button offers a gun for a rewarded video; a watched
/// video gives the gun and removes the item. Without a rewarded-ad component in the scene the item is not there.
/// The component sits on the item's trigger, a child of the whole item.
/// </summary>
public sealed class Pickup1 : Behaviour
{
    /// <summary>The video pickup whose scene start ran most recently.</summary>
    public static Pickup1? ins;

    /// <summary>Name of the play screen's watch button of video pickups, found when none is wired.</summary>
    public const string WatchButtonName = "PickupWatchButton";

    public GameObject? Droppage;
    public ObjectTemplate? PickupSoundEffect;
    public string PickupName = "";
    public GameObject? WatchButton;

    /// <summary>Scene start: becomes the current video pickup; with nothing to play the video, the item goes.</summary>
    protected override void Start()
    {
        ins = this;
        // The button is hidden until an item is touched, so the search takes hidden objects too.
        WatchButton ??= FindObjectsOfType<VideoOfferButton>(true).FirstOrDefault(b => b.Name == WatchButtonName)?.GameObject;
        if (FindObjectOfType<IMissionVideoOffers>() == null) Item.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        WatchButton?.SetActive(true);
        Droppage?.SetActive(false);
    }

    protected override void OnTriggerExit(Collider other) => WatchButton?.SetActive(false);

    /// <summary>Grants the item once per call (the pickup sound, then its effect).</summary>
    public void PickupWork() => Squadfire.Game.PickupWork.Grant(this, PickupSoundEffect, PickupName);

    /// <summary>After a watched gun video: the whole item and its button go, with the pick-up flourish.</summary>
    public void OffObject()
    {
        if (Item.ActiveSelf) PickupFlourish.Play(this, Squadfire.Game.PickupWork.Gun);
        Item.SetActive(false);
        WatchButton?.SetActive(false);
    }

    private GameObject Item => Transform.Parent?.GameObject ?? GameObject;
}
