/*
 * Checks that a transform's world pose stays right while its own values, its parents and its place
 * in the tree change. World values are brought up to date when read, so the order of reads and
 * writes is the thing under test: a bare read such as "_ = child.Position" is there to make a
 * child current before the next change. Expected poses are worked out by hand or rebuilt from
 * local values, then compared through Near. Moving or removing such a read can leave a test
 * passing without covering its case.
 */
using System.Numerics;
using Lanesplit.Engine.Core;

namespace Lanesplit.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, with 0.0001 allowed, because turns and matrix products do not give
    /// exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseFollowsParentPositionRotationAndScale()
    {
        using var host = TestHost.Create();
        var parent = host.Engine.CreateObject("p").Transform;
        var child = host.Engine.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);

        // Yaw 90 turns forward (+Z) to the right (+X).
        Near(new Vector3(1, 0, 0), parent.Forward);
        // The local (0, 0, 2) doubles to (0, 0, 4), the yaw turns it to (4, 0, 0), and the
        // parent's position makes it (14, 0, 0).
        Near(new Vector3(14, 0, 0), child.Position);

        // Setting a world position goes back through the parent's pose, so the parent's own
        // position must come out as local zero.
        child.Position = new Vector3(10, 0, 0);
        Near(Vector3.Zero, child.LocalPosition);

        // The child's turn is read after the parent turns again, with its matrix already brought up to date.
        parent.Rotation = MathUtil.FromEulerDegrees(0, 180, 0);
        _ = child.WorldMatrix;
        Near(new Vector3(0, 0, -1), child.Forward);
    }

    [Fact]
    public void SettingThePoseItAlreadyHasChangesNothingButAnyOtherBitDoes()
    {
        using var host = TestHost.Create();
        var parent = host.Engine.CreateObject("p").Transform;
        var child = host.Engine.CreateObject("c", parent).Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = MathUtil.FromEulerDegrees(0, 30, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        _ = child.Position;
        var version = child.Version;

        // Writing back an equal value must not count as a change; otherwise the child's version
        // would move on although its pose is the same.
        parent.LocalPosition = parent.LocalPosition;
        parent.LocalRotation = parent.LocalRotation;
        parent.LocalScale = parent.LocalScale;
        Assert.Equal(version, child.Version);

        // A zero turned negative is another value: the pose is read again.
        child.LocalPosition = new Vector3(-0f, 0f, 0f);
        Assert.NotEqual(version, child.Version);

        // One component differs, so the skipping of equal values must not swallow this write, and
        // the child has to follow.
        parent.LocalPosition = new Vector3(1, 3, 3);
        Near(new Vector3(1, 3, 3), child.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseWhenAsked()
    {
        using var host = TestHost.Create();
        var a = host.Engine.CreateObject("a").Transform;
        var b = host.Engine.CreateObject("b").Transform;
        a.Position = new Vector3(5, 1, 0);
        b.Position = new Vector3(1, 1, 1);
        // To stay at (1, 1, 1) under a parent at (5, 1, 0), the local position has to become (-4,
        // 0, 1).
        b.SetParent(a, keepWorldPose: true);
        Near(new Vector3(1, 1, 1), b.Position);
        Assert.Same(b, a.GetChild(0));
        Assert.Same(b, a.Find("b"));
    }

    [Fact]
    public void AMatrixReadBetweenChangesFollowsEachChangeOfPositionTurnAndScale()
    {
        using var host = TestHost.Create();
        var t = host.Engine.CreateObject("t").Transform;
        var point = new Vector3(1f, 2f, 3f);
        Action[] changes =
        [
            () => t.LocalPosition = new Vector3(5f, 0f, 0f),
            () => t.LocalScale = new Vector3(2f, 1f, 0.5f),
            () => t.LocalPosition = new Vector3(5f, 1f, 7f),
            () => t.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f),
            () => t.LocalPosition = new Vector3(-3f, 1f, 7f),
            () => t.LocalScale = Vector3.One,
        ];

        foreach (var change in changes)
        {
            change();
            // TransformPoint is checked against scale, then turn, then move. After the second
            // change (1, 2, 3) scales to (2, 2, 1.5) and moves to (7, 2, 1.5). Reading after each
            // change means the next one meets a matrix that is already built, so a partial update
            // that forgets the earlier values shows up.
            Near(t.LocalPosition + Vector3.Transform(point * t.LocalScale, t.LocalRotation), t.TransformPoint(point));
        }
    }

    [Fact]
    public void EveryChildFollowsItsParentWhicheverWereReadAndWhereverTheyMoved()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var car = e.CreateObject("car").Transform;
        var other = e.CreateObject("other").Transform;
        var parts = new Transform[5];
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = e.CreateObject($"part {i}", car).Transform;
            parts[i].LocalPosition = new Vector3(i, 0f, 0f);
        }

        for (var step = 1; step <= 4; step++)
        {
            // Some parts are read between the moves, some never; one leaves for another parent, one is destroyed.
            _ = parts[step % parts.Length].Position;
            // The two indices run through 1 and 3, 2 and 4, 3 and 0, 4 and 1. Part 3 is therefore
            // not touched here once step 3 has destroyed it.
            _ = parts[(step + 2) % parts.Length].Position;
            car.Position = new Vector3(0f, 0f, step * 10f);
            if (step == 2)
            {
                // Read last of four just before it leaves; the car then moves before anything else is read.
                _ = parts[0].Position;
                _ = parts[4].Position;
                _ = parts[3].Position;
                _ = parts[1].Position;
                // With keepWorldPose false the local (1, 0, 0) is kept, so the part now sits at
                // that offset from "other".
                parts[1].SetParent(other, keepWorldPose: false);
                car.Position = new Vector3(0f, 0f, 25f);
                // Part 4 was read before part 1 left, so it has to hear of this move even though a
                // sibling was taken out in between.
                Near(new Vector3(4f, 0f, 25f), parts[4].Position);
                // Puts the car back at z = 20, although the check below reads the car's position
                // anyway.
                car.Position = new Vector3(0f, 0f, step * 10f);
            }

            if (step == 3)
            {
                _ = parts[3].Position;
                e.Destroy(parts[3].SceneObject);
                host.Step();
            }

            for (var i = 0; i < parts.Length; i++)
            {
                if (step >= 3 && i == 3)
                {
                    continue;
                }

                // From step 2 on part 1 hangs under "other", which stays at the origin until the
                // loop is over, so the car must no longer move it.
                var under = step >= 2 && i == 1 ? Vector3.Zero : car.Position;
                Near(under + new Vector3(i, 0f, 0f), parts[i].Position);
            }
        }

        // Moving the new parent last shows that part 1 really follows it: (1, 0, 0) plus (0, 5,
        // 0).
        other.Position = new Vector3(0f, 5f, 0f);
        Near(new Vector3(1f, 5f, 0f), parts[1].Position);
    }

    [Fact]
    public void ChildrenLeftOutOfDateUnderAParentThatKeepsMovingFollowItAfterAnyReadReparentOrDestroy()
    {
        // A child that turned out of date stays on its parent's list until the parent changes again; the list must
        // still hold every child that is up to date, and nothing that has left.
        using var host = TestHost.Create();
        var e = host.Engine;
        var pool = e.CreateObject("pool").Transform;
        var other = e.CreateObject("other").Transform;
        var a = e.CreateObject("a", pool).Transform;
        var b = e.CreateObject("b", pool).Transform;
        var c = e.CreateObject("c", pool).Transform;
        a.LocalPosition = new Vector3(1f, 0f, 0f);
        b.LocalPosition = new Vector3(2f, 0f, 0f);
        c.LocalPosition = new Vector3(3f, 0f, 0f);
        _ = a.Position;
        _ = b.Position;
        _ = c.Position;

        pool.Position = new Vector3(0f, 0f, 10f);
        // Only a is read after the first move, so the second move finds one child up to date and
        // two that are not.
        _ = a.Position;
        pool.Position = new Vector3(0f, 0f, 20f);
        Near(new Vector3(1f, 0f, 20f), a.Position);
        Near(new Vector3(2f, 0f, 20f), b.Position);

        // c has been out of date since the first move; b since the second. Both leave while out of date.
        pool.Position = new Vector3(0f, 0f, 30f);
        c.SetParent(other, keepWorldPose: false);
        e.Destroy(b.SceneObject);
        host.Step();
        pool.Position = new Vector3(0f, 0f, 40f);
        other.Position = new Vector3(0f, 7f, 0f);
        Near(new Vector3(1f, 0f, 40f), a.Position);
        // c keeps its local (3, 0, 0) and takes only the 7 up from its new parent; the pool's z of
        // 40 must not reach it.
        Near(new Vector3(3f, 7f, 0f), c.Position);

        c.SetParent(pool, keepWorldPose: false);
        // Reading c makes it current under the pool again, so the next pool move has to mark it
        // out of date a second time.
        _ = c.Position;
        pool.Position = new Vector3(0f, 0f, 50f);
        other.Position = Vector3.Zero;
        Near(new Vector3(3f, 0f, 50f), c.Position);
        Near(new Vector3(1f, 0f, 50f), a.Position);
    }

    [Fact]
    public void AChildCarriedByAMovingParentMatchesTheFullProductThroughEveryKindOfChange()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var car = e.CreateObject("car").Transform;
        var body = e.CreateObject("body", car).Transform;
        var box = e.CreateObject("box", body).Transform;
        var other = e.CreateObject("other").Transform;
        other.LocalScale = new Vector3(3f, 3f, 3f);
        box.LocalPosition = new Vector3(0.5f, 1f, 2f);
        box.LocalRotation = MathUtil.FromEulerDegrees(0f, 10f, 0f);

        // Each change is followed by moves alone, the case that only carries the position through.
        Action[] changes =
        [
            () => car.LocalPosition += new Vector3(0f, 0f, 1.5f),
            () => body.LocalRotation = MathUtil.FromEulerDegrees(5f, 30f, 0f),
            () => box.LocalScale = new Vector3(2f, 1f, 0.5f),
            () => car.LocalScale = new Vector3(1f, 2f, 1f),
            () => box.SetParent(other, keepWorldPose: false),
            () => box.SetParent(body, keepWorldPose: true),
            () => car.LocalRotation = MathUtil.FromEulerDegrees(0f, -45f, 0f),
        ];

        foreach (var change in changes)
        {
            change();
            // The first pass reads straight after the change; the next two read after nothing but
            // moves of car and body.
            for (var move = 0; move < 3; move++)
            {
                var expected = Matrix4x4.Identity;
                for (var t = box; t != null; t = t.Parent)
                {
                    // Row vectors are used, so the box's own scale, turn and move come first and
                    // each parent is multiplied on the right. Following t.Parent keeps the
                    // expected value right while the box hangs under "other".
                    expected *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
                }

                var scale = Vector3.One;
                for (var t = box; t != null; t = t.Parent)
                {
                    // LossyScale is expected to be the plain product of the local scales,
                    // component by component, with turns left out of it.
                    scale *= t.LocalScale;
                }

                var world = box.WorldMatrix;
                Near(expected.Translation, world.Translation);
                // The first and third rows are where the X and Z axes end up, so comparing them
                // covers turn and scale, which the translation alone would not show.
                Near(new Vector3(expected.M11, expected.M12, expected.M13), new Vector3(world.M11, world.M12, world.M13));
                Near(new Vector3(expected.M31, expected.M32, expected.M33), new Vector3(world.M31, world.M32, world.M33));
                Near(scale, box.LossyScale);
                car.LocalPosition += new Vector3(0.25f, 0f, 2f);
                body.LocalPosition += new Vector3(0f, 0.1f, 0f);
            }
        }
    }

    [Fact]
    public void AChildMovedToAParentWithTheSameHistoryTakesThatParentsTurn()
    {
        using var host = TestHost.Create();
        var e = host.Engine;
        var left = e.CreateObject("left").Transform;
        var right = e.CreateObject("right").Transform;
        left.LocalRotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        right.LocalRotation = MathUtil.FromEulerDegrees(0f, -90f, 0f);
        var child = e.CreateObject("child", left).Transform;
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        Near(new Vector3(1f, 0f, 0f), child.Position);
        // Both parents have now been created, turned once and read. A child that told its parent's
        // state only by a count of changes could take the right parent for the left one and keep
        // its old turn.
        _ = right.Position;

        child.SetParent(right, keepWorldPose: false);
        // Local +Z goes to +X under a yaw of 90 and to -X under -90, so a turn left over from the
        // old parent gives the opposite sign.
        Near(new Vector3(-1f, 0f, 0f), child.Position);
        Near(new Vector3(-1f, 0f, 0f), child.Forward);
    }
}
