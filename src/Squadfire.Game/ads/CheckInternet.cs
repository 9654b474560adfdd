using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>On an advert button or panel: hides it for the rest of the scene when the scene starts offline.</summary>
public sealed class CheckInternet : Behaviour
{
    protected override void Start()
    {
        if (Platform.InternetReachability == NetworkReachability.NotReachable) GameObject.SetActive(false);
    }
}
