using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A gun on the shop's stage: turns slowly about its up axis, spins with a drag and keeps turning after the release,
/// eases the three stat bars to its own values and shows its buy or select buttons.
/// </summary>
public sealed class GunPreview : Behaviour
{
    public float f_lastX;
    public float f_difX = 0.5f;
    public int i_direction = 1;
    public bool flag1;
    public Animator? Anim;
    public float DamageValue, ClipSize, Accuracy;
    public Image? DamageBar, ClipBar, AccuracyBar;
    public GameObject? BuyButton, WatchUnlock, SelectButton;
    public Text? PriceText;
    public int GunPriceForCoins;
    public bool isUnlocked;
    public int GunNumber;

    /// <summary>The menu whose shop this is: it says whether a video can unlock guns and which gun is equipped.</summary>
    public MenuMenuScript? Menu;

    /// <summary>The surface over the stage that the drag comes through.</summary>
    public PreviewDragSurface? DragSurface;

    /// <summary>The select button's label, which reads "EQUIPPED" on the gun the player carries.</summary>
    public Text? SelectText;

    /// <summary>The gun's name and kind, written into the stage's caption while this gun is shown.</summary>
    public string DisplayName = "", Kind = "";
    public Text? NameText, KindText;

    protected override void OnEnable()
    {
        if (NameText != null) NameText.Value = DisplayName;
        if (KindText != null) KindText.Value = Kind;
    }

    protected override void Start() => flag1 = false;

    protected override void Update()
    {
        float k = MathF.Min(1f, Time.DeltaTime * 3f);
        Ease(DamageBar, DamageValue, k);
        Ease(ClipBar, ClipSize, k);
        Ease(AccuracyBar, Accuracy, k);

        if (f_difX > 0.5f) f_difX -= 0.05f;
        if (f_difX < 0.5f) f_difX += 0.05f;
        Turn(f_difX * i_direction);

        if ((DragSurface?.MovementX ?? 0f) == 0f && flag1)
        {
            Anim?.SetBool("isRotating", false);
            flag1 = false;
        }
    }

    private static void Ease(Image? bar, float target, float k)
    {
        if (bar != null) bar.FillAmount += (target - bar.FillAmount) * k;
    }

    private void Turn(float degrees) => Transform.Rotate(new System.Numerics.Vector3(0f, degrees, 0f));

    /// <summary>
    /// Each frame the pointer that pressed the stage is held: <paramref name="pressedThisFrame"/> on the frame it went
    /// down, <paramref name="m"/> its horizontal movement this frame.
    /// </summary>
    public void OnDragFrame(bool pressedThisFrame, float m)
    {
        Anim?.SetBool("isRotating", true);
        if (pressedThisFrame)
        {
            f_difX = 0f;
            return;
        }
        f_difX = MathF.Abs(f_lastX - m);
        if (f_lastX < m)
        {
            i_direction = -1;
            Turn(-f_difX);
        }
        else if (f_lastX > m)
        {
            i_direction = 1;
            Turn(f_difX);
        }
        f_lastX = -m;
    }

    /// <summary>The pointer was released over the stage: the spin animation ends once the pointer is still.</summary>
    public void OnReleasedOver() => flag1 = true;

    /// <summary>Shows the buy and video buttons with the price for a gun not owned, or the select button for an owned one.</summary>
    public void CheckUnlocking()
    {
        // Only 1 means owned, as in the gun list's locks and the mission's inventory.
        isUnlocked = Store.GetInt(Keys.GunBought(GunNumber)) == 1;
        if (isUnlocked)
        {
            BuyButton?.SetActive(false);
            WatchUnlock?.SetActive(false);
            SelectButton?.SetActive(true);
            if (SelectText != null) SelectText.Value = Menu != null && Menu.EquippedGun == GunNumber ? "EQUIPPED" : "SELECT";
            return;
        }
        BuyButton?.SetActive(true);
        // The video offer exists only once a rewarded-video service is wired to the menu.
        WatchUnlock?.SetActive(Menu?.GunVideoOffer != null);
        if (PriceText != null) PriceText.Value = Price(GunPriceForCoins);
        SelectButton?.SetActive(false);
    }

    /// <summary>A coin price as the shop writes it: thousands grouped with the locale's separator; 0 gives an empty text.</summary>
    public static string Price(int coins, IFormatProvider? culture = null) => coins.ToString("#,#", culture ?? CultureInfo.CurrentCulture);
}

/// <summary>
/// An invisible interface surface over the shop's stage that takes the presses and drags meant for the 3D gun (the
/// engine has no pointer events on scene objects) and hands them to the gun shown.
/// </summary>
public sealed class PreviewDragSurface : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Degrees of spin per reference pixel of pointer movement.</summary>
    public float DragScale = 0.12f;

    private int _pointer;
    private bool _held;
    private bool _tracking;
    private int _downFrame = -1;

    /// <summary>Horizontal movement this frame of the pointer that last pressed the surface, scaled; 0 once it is gone.</summary>
    public float MovementX
    {
        get
        {
            if (!_tracking) return 0f;
            var data = Engine.GetSystem<EventSystem>()?.GetPointerData(_pointer);
            return data == null ? 0f : data.Delta.X * DragScale;
        }
    }

    /// <summary>Whether a pointer holds the stage now.</summary>
    public bool IsHeld => _held;

    public void OnPointerDown(PointerEventData e)
    {
        _pointer = e.PointerId;
        _held = _tracking = true;
        _downFrame = Time.FrameCount;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_held || e.PointerId != _pointer) return;
        _held = false;
        var over = e.PointerCurrentRaycast;
        if (over != null && over.Transform.IsChildOf(Transform)) Shown()?.OnReleasedOver();
    }

    protected override void OnDisable() => _held = _tracking = false;

    protected override void Update()
    {
        if (_held) Shown()?.OnDragFrame(Time.FrameCount == _downFrame, MovementX);
    }

    // Only the gun on show is active.
    private GunPreview? Shown() => FindObjectOfType<GunPreview>();
}

/// <summary>Shows the shop's 3D stage (and switches the menu's backdrop camera off) while the shop panel is open.</summary>
public sealed class GunStage : Behaviour
{
    public GameObject? Stage;
    public Camera? Backdrop;

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool open)
    {
        if (Stage is { IsDestroyed: false }) Stage.SetActive(open);
        if (Backdrop is { IsDestroyed: false }) Backdrop.Enabled = !open;
    }
}
