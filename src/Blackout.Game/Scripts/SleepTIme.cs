using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.Services;

namespace Blackout.Game;

/// <summary>Asks the screen to stay awake while the game runs; forgets the key "ad" at quit.</summary>
public sealed class SleepTIme : Behaviour
{
    // Does nothing on the desktop: the window layer cannot hold off the screen saver and only records the flag.
    protected override void Start() => Screen.Current.NeverSleep = true;

    // A countdown widget saving under "ad" then starts from its full time after every restart.
    protected override void OnApplicationQuit() => Prefs.DeleteKey("ad");
}
