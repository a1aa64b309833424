using System.Numerics;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

namespace Lanesplit.Tests.Vehicles;

/// <summary>The game harness with the game's controls, and helpers to put a catalogue bike on it.</summary>
internal static class RiderFixture
{
    public static GameHarness Host()
    {
        var harness = new GameHarness();
        GameControls.Of(harness.Engine);
        return harness;
    }

    public static VehicleController Spawn(int catalogueIndex = 4, bool controllable = true, bool engineRunning = true, float speed = 0f)
    {
        var c = VehicleSpawner.Spawn(VehicleCatalogue.Get(catalogueIndex).playerVehicle, Vector3.Zero, Quaternion.Identity, registerAsPlayer: true, controllable, engineRunning);
        c.SetForwardSpeed(speed);
        return c;
    }
}
