using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.Services;

namespace Blackout.Game;

/// <summary>Keeps the screen awake while the game runs; forgets the key "ad" at quit.</summary>
public sealed class SleepTIme : Behaviour
{
    protected override void Start() => Screen.Current.NeverSleep = true;

    // A countdown widget saving under "ad" then starts from its full time after every restart.
    protected override void OnApplicationQuit() => Prefs.DeleteKey("ad");
}
