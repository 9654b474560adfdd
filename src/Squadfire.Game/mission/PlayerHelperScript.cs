using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The ally's side of the mission: its looks (suit and head chosen by <see cref="HelperNo"/>), its health bar on the
/// play screen (a health of 10 fills it), and a new ally <see cref="TimeToSpawnHelperAiAgain"/> seconds of game time
/// after no ally is left; the wait stops while the game is paused.
/// </summary>
public sealed class PlayerHelperScript : Behaviour
{
    public Image? HelperHealthImage;
    public Transform? HelperTransform;
    public ObjectTemplate? HelperAI;
    public float TimeToSpawnHelperAiAgain = 8f;
    /// <summary>True while no respawn is pending.</summary>
    public bool flag = true;
    /// <summary>The ally's body model (the jointed figure of the scene's ally).</summary>
    public GameObject? HelperMesh;
    /// <summary>Suit looks, by <see cref="HelperNo"/> - 1.</summary>
    public List<SoldierLook> SuitMaterial = new();
    /// <summary>Head looks, by <see cref="HelperNo"/> - 1.</summary>
    public List<SoldierLook> HeadMaterial = new();
    /// <summary>Which look the ally wears, 1-based.</summary>
    public int HelperNo = 1;

    /// <summary>Allies spawned by this script so far.</summary>
    public int Respawns { get; private set; }

    /// <summary>Scene start: the ally's body wears the suit and the head of its number.</summary>
    protected override void Start()
    {
        var figure = HelperMesh?.GetComponent<SoldierFigure>();
        if (figure == null) return;
        var look = LookOf(SuitMaterial, HeadMaterial, HelperNo);
        if (look == null)
        {
            Log.Warning($"Ally look {HelperNo} is not among the {Math.Min(SuitMaterial.Count, HeadMaterial.Count)} looks; the ally keeps its own");
            return;
        }
        figure.ApplyLook(look);
    }

    /// <summary>The suit of a look number with the head of the same number, or null when either list has no such entry.</summary>
    public static SoldierLook? LookOf(IReadOnlyList<SoldierLook> suits, IReadOnlyList<SoldierLook> heads, int number)
    {
        int i = number - 1;
        if (i < 0 || i >= suits.Count || i >= heads.Count) return null;
        var head = heads[i];
        return suits[i] with { Skin = head.Skin, Helmet = head.Helmet, Headgear = head.Headgear };
    }

    /// <summary>Every frame: the bar follows the ally's health; once no ally is left, one new ally is on its way.</summary>
    protected override void Update()
    {
        var ally = Ally();
        if (ally != null)
        {
            float health = _allyHealth?.health ?? 0f;
            if (HelperHealthImage != null) HelperHealthImage.FillAmount = Math.Clamp(health / 10f, 0f, 1f);
            return;
        }
        if (!flag) return;
        if (HelperHealthImage != null) HelperHealthImage.FillAmount = 0f;
        Invoke(nameof(GenerateNewHelper), TimeToSpawnHelperAiAgain);
        flag = false;
    }

    private GameObject? _ally;
    private SoldierHealth? _allyHealth;

    // A tag search walks the whole scene; the ally found stays the ally until it is gone, inactive or retagged.
    private GameObject? Ally()
    {
        if (_ally is not { IsDestroyed: false, ActiveInHierarchy: true } || !_ally.CompareTag("Helper"))
        {
            _ally = Engine.FindWithTag("Helper");
            _allyHealth = null;
        }
        if (_ally != null && _allyHealth is not { IsDestroyed: false }) _allyHealth = _ally.GetComponent<SoldierHealth>();
        return _ally;
    }

    /// <summary>Timer target: a new ally at the respawn point.</summary>
    public void GenerateNewHelper()
    {
        if (HelperAI != null)
        {
            if (HelperTransform != null) Instantiate(HelperAI, HelperTransform.Position, HelperTransform.Rotation);
            else Instantiate(HelperAI);
            Respawns++;
        }
        flag = true;
    }
}
