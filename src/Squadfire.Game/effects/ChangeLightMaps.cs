using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// A day and a night set of light maps, switched with the keys A (day) and B (night). Without a keyboard nothing
/// happens. The night set carries the night colour map, as the day set carries the day one.
/// </summary>
public sealed class ChangeLightMaps : Behaviour
{
    public Texture2D? Day0, Day1, Day2, Day3;
    public Texture2D? Night0, Night1, Night2, Night3;
    public LightmapData?[] DayLightMap = new LightmapData?[4];
    public LightmapData?[] NightLightMap = new LightmapData?[4];

    protected override void Start()
    {
        DayLightMap[0] = new LightmapData { LightmapDir = Day0, LightmapColor = Day0 };
        NightLightMap[0] = new LightmapData { LightmapDir = Night0, LightmapColor = Night0 };
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A)) UseDay();
        if (Input.GetKeyDown(Key.B)) UseNight();
    }

    /// <summary>Installs the day set as the scene's light maps (what the A key does).</summary>
    public void UseDay() => Install(DayLightMap);

    /// <summary>Installs the night set as the scene's light maps (what the B key does).</summary>
    public void UseNight() => Install(NightLightMap);

    private void Install(LightmapData?[] set)
    {
        // An entry left empty in the editor is an empty light map.
        var entries = new LightmapData[set.Length];
        for (int k = 0; k < set.Length; k++) entries[k] = set[k] ?? new LightmapData();
        RenderSettings.Of(Engine).Lightmaps.Entries = entries;
    }
}
