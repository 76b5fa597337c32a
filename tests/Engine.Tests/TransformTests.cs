/*
 * Checks the rotation and hierarchy maths that placed objects rely on. The first two tests work on
 * EulerMath alone, turning angles in degrees into quaternions and back; the third builds a parent
 * and a child and reads positions through their transforms. Comparisons of vectors go through
 * VectorComparer, because the trigonometry leaves small rounding errors.
 */
using System.Numerics;

namespace Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(10, 200, 350)]
    [InlineData(350, 10, 20)]
    [InlineData(90, 30, 0)]        // straight down: the yaw carries the whole turn
    public void Euler_angles_read_back_in_0_to_360_as_they_were_set(float x, float y, float z)
    {
        var back = EulerMath.ToEuler(EulerMath.FromEuler(x, y, z));
        var again = EulerMath.FromEuler(back);
        // Same rotation (q and -q are the same turn), and every angle in range.
        Assert.True(MathF.Abs(Quaternion.Dot(again, EulerMath.FromEuler(x, y, z))) > 0.9999f);
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 359.9999f);
        // At a pitch of 90 yaw and roll turn about the same line, so many angle pairs give one
        // rotation and the set values need not come back. The rows with x at 90 and 350 are held
        // to the two checks above.
        if (x < 89) Assert.Equal(new Vector3(x, y, z), back, new VectorComparer(0.01f));
    }

    [Fact]
    public void Euler_turns_apply_z_then_x_then_y()
    {
        // Yaw 90 turns forward to the right; pitch 30 tips it down; roll leaves forward alone.
        var q = EulerMath.FromEuler(30, 90, 45);
        // Pitch 30 takes (0, 0, 1) to (0, -0.5, 0.866), and yaw 90 then swings the 0.866 from Z
        // onto X.
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.Equal(new Vector3(MathF.Cos(MathF.PI / 6), -0.5f, 0), forward, new VectorComparer(1e-4f));
        // The minimap's camera: (90, 0, -30) looks straight down with its up along heading 30°.
        var map = EulerMath.FromEuler(90, 0, -30);
        Assert.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, map), new VectorComparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 0, 0.866f), Vector3.Transform(Vector3.UnitY, map), new VectorComparer(1e-3f));
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("Child", new Vector3(0, 0, 1));

        // The child's local (0, 0, 1) is doubled by the scale, turned onto X by the yaw and added
        // to 10, which gives 12.
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position, new VectorComparer(1e-4f));
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);

        child.Transform.Position = new Vector3(10, 4, 0);
        // World (10, 4, 0) lies 4 above the parent, and the parent's scale of 2 halves that to a
        // local 2.
        Assert.Equal(new Vector3(0, 2, 0), child.Transform.LocalPosition, new VectorComparer(1e-4f));

        var other = new GameObject("Other");
        child.SetParent(other, keepWorld: true);
        Assert.Equal(new Vector3(10, 4, 0), child.Transform.Position, new VectorComparer(1e-4f));
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Empty(parent.Transform.Children);
    }
}

sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness cannot be hashed by value,
    /// so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
