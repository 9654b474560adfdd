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
        var ally = Engine.FindWithTag("Helper");
        if (ally != null)
        {
            float health = ally.GetComponent<SoldierHealth>()?.health ?? 0f;
            if (HelperHealthImage != null) HelperHealthImage.FillAmount = Math.Clamp(health / 10f, 0f, 1f);
            return;
        }
        if (!flag) return;
        if (HelperHealthImage != null) HelperHealthImage.FillAmount = 0f;
        Invoke(nameof(GenerateNewHelper), TimeToSpawnHelperAiAgain);
        flag = false;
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
