using System.Numerics;
using Lanesplit.App;
using Lanesplit.Engine.Hosting;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Tests.Vehicles;

/// <summary>A headless engine with prefs in memory, a quiet log and the game's controls, and helpers to put a catalogue bike on it.</summary>
internal static class RiderFixture
{
    public static HeadlessHost Host()
    {
        GameState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { PersistPrefs = false, LogToStderr = false });
        host.Engine.MakeCurrent();
        GameControls.Of(host.Engine);
        return host;
    }

    public static VehicleController Spawn(int catalogueIndex = 4, bool controllable = true, bool engineRunning = true, float speed = 0f)
    {
        var c = VehicleSpawner.Spawn(VehicleCatalogue.Get(catalogueIndex).playerVehicle, Vector3.Zero, Quaternion.Identity, registerAsPlayer: true, controllable, engineRunning);
        c.SetForwardSpeed(speed);
        return c;
    }
}
