using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Shows the screen's own words only while its picture is missing (the picture carries them otherwise).</summary>
public sealed class PictureFallback : Behaviour
{
    public Image? Picture;

    // Also on enable: a screen shown in the frame its picture arrived would otherwise draw both once.
    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        bool missing = Picture == null || Picture.Texture == null;
        foreach (var t in GetComponentsInChildren<Text>(true)) t.Enabled = missing;
    }
}
