using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A plain pickup: when the player walks onto it, it is granted once with a short flourish, its visible part goes,
/// and the play screen's shared gun-video button shows for a moment; the item is removed when that moment is over.
/// Anything else that walks through changes nothing.
/// </summary>
public sealed class Pickup : Behaviour
{
    public GameObject? Droppage;
    public ObjectTemplate? PickupSoundEffect;
    public string PickupName = "";

    /// <summary>Seconds the shared button stays up after a touch.</summary>
    public const float ButtonSeconds = 2f;

    /// <summary>The item has been granted; it grants nothing more.</summary>
    public bool Granted { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Granted || !other.GameObject.CompareTag("Player")) return;
        if (TutorialScript.ins is { } tutorial) tutorial.WatchButton?.SetActive(true);
        Droppage?.SetActive(false);
        Invoke(nameof(wait), ButtonSeconds);
        Granted = true;
        PickupWork();
        PickupFlourish.Play(this, PickupName);
        // Once granted the item stops noticing anyone; it goes when the button's moment is over.
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
    }

    protected override void OnTriggerExit(Collider other) => TutorialScript.ins?.OffObject();

    /// <summary>Grants the item once per call (the pickup sound, then its effect).</summary>
    public void PickupWork() => Squadfire.Game.PickupWork.Grant(this, PickupSoundEffect, PickupName);

    /// <summary>Timer target: hides the shared button; a granted item is then removed.</summary>
    public void wait()
    {
        TutorialScript.ins?.OffObject();
        if (Granted) Destroy(GameObject);
    }
}
