using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Game.Input;
using Lanesplit.Platform.Template;
using Lanesplit.Platform.Vehicles;

// With the scene that builds it, in the scenes' namespace, though it is no builder itself.
namespace Lanesplit.Scenes;

/// <summary>Keys of the free ride (N day/night, R rain, B layout) and the end of its session when the scene goes.</summary>
public sealed class FreeRideDirector : Component
{
    private GameControls? _controls;

    public FreeRideSession? Session { get; set; }

    public RoadPool? SimpleRoad { get; set; }

    public RoadPool? BridgeRoad { get; set; }

    public TrafficPool? Traffic { get; set; }

    public RoadLayout Layout { get; private set; }

    /// <summary>The rider whose progress goes into the log once a minute.</summary>
    public Transform? Rider { get; set; }

    private float _sinceReport;
    private float _ridden;

    public void ShowLayout(RoadLayout layout)
    {
        Layout = layout;
        SimpleRoad?.SceneObject.SetActive(layout == RoadLayout.Simple);
        BridgeRoad?.SceneObject.SetActive(layout == RoadLayout.Bridge);
    }

    public void ToggleNight()
    {
        if (Session == null)
        {
            return;
        }

        if (Session.DayOrNight == DayOrNight.Rainy)
        {
            // In the rain N turns the light and the rain keeps falling.
            RainWeather.SetNight(Engine, !RainWeather.AtNight(Engine));
        }
        else
        {
            Session.DayOrNight = Session.DayOrNight == DayOrNight.Night ? DayOrNight.Day : DayOrNight.Night;
        }

        ApplyLight();
    }

    /// <summary>Starts or stops the rain, by day or by night as it is now.</summary>
    public void ToggleRain()
    {
        if (Session == null)
        {
            return;
        }

        if (Session.DayOrNight == DayOrNight.Rainy)
        {
            Session.DayOrNight = RainWeather.AtNight(Engine) ? DayOrNight.Night : DayOrNight.Day;
        }
        else
        {
            RainWeather.SetNight(Engine, Session.DayOrNight == DayOrNight.Night);
            Session.DayOrNight = DayOrNight.Rainy;
        }

        ApplyLight();
    }

    private void ApplyLight()
    {
        var light = Session!.DayOrNight;
        WorldLighting.Apply(Engine.Rendering.Settings, light, RainWeather.AtNight(Engine));
        if (VehicleController.PlayerOf(Engine) is { IsDestroyed: false } bike)
        {
            bike.LowBeamHeadlightsOn = WorldLighting.LightsOn(light);
        }
    }

    protected override void OnFirstFrame()
    {
        // Both layouts get wet, the one not shown too, so B in the rain finds a wet road.
        if (Engine.FindObjectOfType<RainEffects>() is { } rain)
        {
            foreach (var road in (ReadOnlySpan<RoadPool?>)[SimpleRoad, BridgeRoad])
            {
                if (road != null && !rain.Roads.Contains(road))
                {
                    rain.Roads.Add(road);
                }
            }
        }
    }

    protected override void OnFrame()
    {
        // The tester's N and B: fixed keys that give way to anything the player binds to them.
        var controls = _controls ??= GameControls.Of(Engine);
        if (controls.ToggleNight.WasPressed(Engine.Input))
        {
            ToggleNight();
        }

        if (controls.ToggleRain.WasPressed(Engine.Input))
        {
            ToggleRain();
        }

        if (controls.ToggleBridge.WasPressed(Engine.Input))
        {
            ShowLayout(Layout == RoadLayout.Simple ? RoadLayout.Bridge : RoadLayout.Simple);
        }

        ReportProgress();
    }

    private void ReportProgress()
    {
        if (Rider == null)
        {
            return;
        }

        _sinceReport += Engine.Time.DeltaTime;
        if (_sinceReport < 60f)
        {
            return;
        }

        var z = Rider.Position.Z;
        Engine.Log.InfoFormatted(CultureInfo.InvariantCulture, $"free ride: {z / 1000f:F2} km ridden, {(z - _ridden) / _sinceReport * 3.6f:F0} km/h over the last minute");
        _ridden = z;
        _sinceReport = 0f;
    }

    protected override void OnDestroyed()
    {
        if (Session != null)
        {
            RaceSession.End(Engine, Session);
        }
    }
}
