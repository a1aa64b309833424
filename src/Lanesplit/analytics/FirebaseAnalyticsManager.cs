using System.Globalization;
using Lanesplit.Engine.Core;
using Lanesplit.Platform.Sdk.Analytics;

namespace Lanesplit.Analytics;

/// <summary>
/// Starts the app analytics service and logs the level start and level end with the level number. Until the
/// service's dependency check has passed every event is dropped, so a level start asked for before that is lost.
/// <para>The check answers on a pool thread. Its continuation writes <see cref="app"/> and then
/// <see cref="isFireBaseInitialized"/>, each a volatile write, and nothing else; the main thread reads the flag
/// without a lock, and a reader that sees it set also sees the handle.</para>
/// </summary>
public sealed class FirebaseAnalyticsManager : Component
{
    /// <summary>
    /// Name of the event's one parameter. The service wants a short alphanumeric name; the value is what matters.
    /// </summary>
    public const string ParameterName = "level";

    /// <summary>The most recently created manager.</summary>
    public static FirebaseAnalyticsManager? Instance;

    public AnalyticsApp? app;
    public bool isFireBaseInitialized;
    public string levelStartEventName = "";
    public string levelEndEventName = "";

    private AppAnalytics? _service;

    protected override void OnCreated()
    {
        Instance = this;
        LevelTexts.Warm();
    }

    protected override void OnFirstFrame()
    {
        var service = AppAnalytics.For(Engine);
        _service = service;

        // The level start and end of this scene's run find room made now, while it loads.
        service.Reserve(4);
        service.CheckAndFixDependenciesAsync().ContinueWith(
            OnDependencyCheck,
            service,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Logs one event with the level number, if the service is ready; otherwise does nothing.</summary>
    public void FirebaseEvent(string eventName, int levelNo)
    {
        if (!Volatile.Read(ref isFireBaseInitialized))
        {
            return;
        }

        var service = _service ?? AppAnalytics.For(Engine);
        var name = eventName ?? "";
        var value = LevelTexts.Number(levelNo);
        service.LogEvent(name, ParameterName, value);
        service.Engine.Log.Info($"{name}  ///// {ParameterName} /////  {value}");
    }

    // Runs on the service's pool thread: the two writes below are all it may touch.
    private void OnDependencyCheck(Task<DependencyStatus> check, object? state)
    {
        var service = (AppAnalytics)state!;
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            service.Engine.Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            return;
        }

        Volatile.Write(ref app, service.DefaultInstance);
        Volatile.Write(ref isFireBaseInitialized, true);
    }
}
