using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Runs the cut scene: holds the chosen map's scene loaded but inactive until the cinematic calls <see cref="LoadGamePlay"/>.</summary>
public sealed class CutSceneManager : Behaviour
{
    public MediationHandler? mediation;
    public GameObject? LoadingBarInner;
    public GameObject? LoadingImage;
    public SceneLoadOperation? asyncOperation;
    public List<SkyMaterial> skybox = new();
    public SkyMaterial? skyboxMaterial;

    // A skip pressed before the map's load has begun must still let the map in once it is loaded.
    private bool _playRequested;

    protected override void OnEnable()
    {
        mediation = FindObjectOfType<MediationHandler>();
        if (skybox.Count > 0 && skyboxMaterial != null)
            skyboxMaterial.CopyFrom(skybox[Random.Range(0, skybox.Count)]);
    }

    protected override void Start()
    {
        Store.SetInt(Keys.CutScene, 1);
        Invoke(nameof(SceneChange), 2f);
        if (AdCalls.CanCall(mediation, Platform)) mediation!.ShowSmallBanner();
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>Starts the <see cref="LoadScene"/> routine (timer, 2 s after the scene starts).</summary>
    public void SceneChange() => StartRoutine(nameof(LoadScene));

    /// <summary>Loads the selected map's scene with activation held back and shows its progress; never activates it.</summary>
    public IEnumerator LoadScene()
    {
        yield return null;
        var name = Maps.MissionScene(MenuMenuScript.Instance?.SelectedMode);
        if (name == null) yield break;
        asyncOperation = Scenes.LoadSceneAsync(name);
        if (asyncOperation == null) yield break;
        asyncOperation.AllowSceneActivation = _playRequested;
        var bar = LoadingBarInner?.GetComponent<Image>();
        while (!asyncOperation.IsDone)
        {
            if (bar != null) bar.FillAmount = asyncOperation.Progress;
            yield return null;
        }
    }

    /// <summary>Called by the cut scene's content (its end, or the skip control): shows the overlay and lets the map scene in.</summary>
    public void LoadGamePlay()
    {
        LoadingImage?.SetActive(true);
        _playRequested = true;
        if (asyncOperation != null) asyncOperation.AllowSceneActivation = true;
    }
}
