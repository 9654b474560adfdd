using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>An LED sign: shows one of its first three images at a time, in the order 0, 1, 2, 0, ..., every <see cref="TimeToChangeLED"/> seconds.</summary>
public sealed class LEDScript : Behaviour
{
    public float TimeToChangeLED = 0.5f;
    public GameObject?[] LedImages = [];
    public int i;

    protected override void Start()
    {
        if (LedImages.Length < 3) Log.Warning($"LEDScript on '{Name}' has {LedImages.Length} images; it cycles through three");
        Show(i, true);
        Invoke(nameof(ChangeLED), TimeToChangeLED);
    }

    /// <summary>Timer target: hides the image shown and shows the next of the three.</summary>
    public void ChangeLED()
    {
        Show(i, false);
        i = i == 2 ? 0 : i + 1;
        Show(i, true);
        Invoke(nameof(ChangeLED), TimeToChangeLED);
    }

    private void Show(int k, bool on)
    {
        if (k >= 0 && k < LedImages.Length) LedImages[k]?.SetActive(on);
    }
}
