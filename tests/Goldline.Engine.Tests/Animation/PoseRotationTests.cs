/*
 * Compares PoseTargets.Rotation with MathX.Euler over random angles from a fixed seed, so a
 * failure repeats.
 */
using System.Numerics;
using Goldline.Engine.Animation;

namespace Goldline.Engine.Tests.Animation;

public class PoseRotationTests
{
    /// <summary>The closed form the pose writer turns joints with is the engine's Euler rotation, to rounding.</summary>
    [Fact]
    public void The_pose_rotation_matches_the_engine_euler_rotation()
    {
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            // Zeroing some axes by index mixes turns about fewer axes in with the general ones.
            var e = new Vector3(Angle(random, i % 3 == 0), Angle(random, i % 3 == 1), Angle(random, i % 5 == 0));
            var expected = MathX.Euler(e.X, e.Y, e.Z);
            var actual = PoseTargets.Rotation(e);
            // The absolute value is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-6f, $"{e}: {actual} against {expected}");
        }
    }

    private static float Angle(Random random, bool zero) => zero ? 0f : random.NextSingle() * 720f - 360f;
}
