/*
 * Runs a repeating crash: Launch puts the box at Start with Speed along +Z, OnCollision makes it
 * kinematic and starts the countdown in _resetIn, and OnFrame launches it again once that runs
 * out. A _resetIn of zero or less means no relaunch is pending. The object must already carry a
 * Rigidbody and a MeshRenderer by the first frame, while the AudioSource is added in OnCreated.
 */
using System.Globalization;
using System.Numerics;
using Lanesplit.Engine.Audio;
using Lanesplit.Engine.Core;
using Lanesplit.Engine.Physics;
using Lanesplit.Engine.Rendering;
using Lanesplit.Engine.Ui;
using Lanesplit.Game.Audio;

// With the showcase scene that builds it, in the scenes' namespace, though it is no builder itself.
namespace Lanesplit.Scenes;

/// <summary>Sends a box across the road into the wall, shows what the collision reported, and does it again.</summary>
public sealed class ShowcaseCrashTest : Component
{
    private float _resetIn;
    private string _lastHit = "no hit yet";

    public Vector3 Start { get; set; }

    public float Speed { get; set; } = 8f;

    public Label? Status { get; set; }

    public void Launch()
    {
        var body = GetComponent<Rigidbody>()!;
        // Undoes the kinematic state the last hit left, before the new velocities are set.
        body.IsKinematic = false;
        Transform.Position = Start;
        Transform.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, Speed);
        body.AngularVelocity = Vector3.Zero;
        GetComponent<MeshRenderer>()!.Color = Color.White;
        // Drops any countdown still running, so a Launch called during the wait is not followed by
        // a second one.
        _resetIn = 0f;
        ShowStatus();
    }

    protected override void OnCreated() => SceneObject.Add(new AudioSource());

    protected override void OnFirstFrame() => Launch();

    protected override void OnCollision(Collision collision)
    {
        var hit = collision.RelativeVelocity.Length();
        // With no contact to read, the normal is shown as (0, 0, 0).
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        _lastHit = string.Create(CultureInfo.InvariantCulture, $"hit {collision.SceneObject.Name} at {hit:F1} m/s, normal ({Plain(normal.X):F0}, {Plain(normal.Y):F0}, {Plain(normal.Z):F0})");
        GetComponent<MeshRenderer>()!.Color = new Color(255, 120, 60);
        GetComponent<AudioSource>()?.PlayOneShot(GameSounds.Crash, 0.5f);
        GetComponent<Rigidbody>()!.IsKinematic = true;
        _resetIn = 1.5f;
        ShowStatus();
    }

    protected override void OnFrame()
    {
        if (_resetIn <= 0f)
        {
            return;
        }

        _resetIn -= Engine.Time.DeltaTime;
        if (_resetIn <= 0f)
        {
            Launch();
        }
    }

    // Keeps "-0" out of the readout.
    private static float Plain(float v) => v == 0f ? 0f : v;

    private void ShowStatus()
    {
        if (Status == null)
        {
            return;
        }

        // The count is read only at a launch or a hit, so a gate pass shows at the next of these;
        // with no gate it reads 0.
        var gate = Engine.FindObjectOfType<ShowcaseGate>();
        var entries = gate?.Entries ?? 0;
        Status.Text = string.Create(CultureInfo.InvariantCulture, $"Gate passes: {entries}\nLast: {_lastHit}");
    }
}
