/*
 * Checks where the chase camera stands after a counted number of frames, in the start view, while
 * following, while shaking and after a reset. WithTarget hands most tests a bare object as the
 * target, moved only by the test, so the expected place is plain arithmetic: the target's position
 * plus a height of 2.5 and a distance of -4. The camera keeps its follow position in posCamera
 * beside its transform, and the two have to agree after a reset or a shake, because the next
 * follow step starts from posCamera.
 */
using System.Numerics;
using AvenueRunner.Game.Common;
using AvenueRunner.Game.Tests.Fixtures;

namespace AvenueRunner.Game.Tests;

/// <summary>The chase camera: follow step, start view, reset and shake.</summary>
[Collection("GameStatics")]
public sealed class RunnerCameraTests
{
    private static (RunFixture f, Platform.Scene.SceneObject target) WithTarget(Vector3 at)
    {
        var f = new RunFixture();
        // The frames run before the target is set, because the driver points the camera at its own
        // character when it spawns one.
        f.Frames(2);
        var target = f.Engine.CreateObject("target");
        target.Transform.position = at;
        f.Camera.target = target;
        return (f, target);
    }

    [Fact]
    public void Settles_behind_and_above_the_target_with_its_pitch()
    {
        var (f, _) = WithTarget(new Vector3(0f, 0f, 10f));
        using (f)
        {
            f.Run.speed = 5f;
            f.Camera.Transform.position = new Vector3(3f, 9f, 0f);
            // Fifteen seconds, long enough for the remaining gap to shrink below the precision
            // checked; z ends at 10 - 4 = 6.
            f.Frames(900);
            var p = f.Camera.Transform.position;
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(2.5f, p.Y, 3);
            Assert.Equal(6f, p.Z, 5);
            Assert.Equal(15f, f.Camera.Transform.eulerAngles.X, 2);
        }
    }

    [Fact]
    public void A_speed_below_one_lags_the_camera_by_that_fraction()
    {
        var (f, _) = WithTarget(new Vector3(0f, 0f, 10f));
        using (f)
        {
            f.Run.speed = 0.25f;
            // The follow step starts from posCamera, so the starting point of the lag is set here
            // and not on the transform.
            f.Camera.posCamera = new Vector3(0f, 2.5f, 0f);
            f.Frames(1);
            // One frame covers a quarter of the gap between 0 and 10 - 4 = 6, which puts the
            // camera at z = 1.5.
            Assert.Equal(0f + (6f - 0f) * 0.25f, f.Camera.Transform.position.Z, 4);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // a shake does not stop the start view
    public void Before_the_start_line_the_camera_holds_the_start_view(bool shaking)
    {
        var (f, target) = WithTarget(new Vector3(1.8f, 0f, -3f));
        using (f)
        {
            f.Camera.shake = shaking;
            f.Camera.posCamera = new Vector3(2f, 0f, 0f);
            // Start away from the expected view in x, y, z and pitch, so the result cannot come
            // from the camera having stood still.
            f.Camera.Transform.position = new Vector3(2f, 0f, 7f);
            f.Camera.Transform.eulerAngles = Vector3.Zero;
            f.Frames(300);
            // Two units further on but still before the start line. Following would give z = -1 -
            // 4 = -5, while the start view keeps -4, and x stays 0 although the target is in the
            // lane at 1.8.
            target.Transform.position = new Vector3(1.8f, 0f, -1f);
            f.Frames(1);
            var p = f.Camera.Transform.position;
            Assert.Equal(f.Camera.distance, p.Z);  // whatever the target's z
            Assert.Equal(0f, p.X, 3);
            Assert.Equal(f.Camera.height, p.Y, 3);
            Assert.Equal(15f, f.Camera.Transform.eulerAngles.X, 3);
        }
    }

    [Fact]
    public void The_driver_puts_the_camera_behind_a_new_character_in_the_frame_it_spawns()
    {
        using var f = new RunFixture(loaded: false);
        f.Frames(3);
        // A place and pitch far from the start view, so that only a placement made within the
        // spawn frame can satisfy the checks.
        f.Camera.Transform.position = new Vector3(3f, 9f, 20f);
        f.Camera.Transform.eulerAngles = Vector3.Zero;
        // The track becomes ready: the driver spawns the character after the camera's own update has run,
        // and this frame is drawn from where the camera stands at its end.
        f.Track.loadingComplete = true;
        f.Frames(1);
        Assert.NotNull(f.Camera.target);
        Assert.Equal(f.Camera.distance, f.Camera.Transform.position.Z);
        Assert.Equal(0f, f.Camera.Transform.position.X, 3);
        Assert.Equal(f.Camera.angle, f.Camera.Transform.eulerAngles.X, 3);
    }

    [Fact]
    public void Nothing_moves_before_the_track_is_ready_or_without_a_target()
    {
        var (f, _) = WithTarget(new Vector3(0f, 0f, -3f));
        using (f)
        {
            // The two conditions are taken one at a time: first a target without a ready track,
            // then a ready track without a target.
            f.Track.loadingComplete = false;
            f.Camera.Transform.position = new Vector3(5f, 5f, 5f);
            f.Frames(5);
            Assert.Equal(new Vector3(5f, 5f, 5f), f.Camera.Transform.position);
            f.Camera.target = null;
            f.Track.loadingComplete = true;
            f.Frames(5);
            Assert.Equal(new Vector3(5f, 5f, 5f), f.Camera.Transform.position);
        }
    }

    [Fact]
    public void Reset_returns_to_the_start_view_at_once()
    {
        var (f, _) = WithTarget(new Vector3(0f, 0f, 50f));
        using (f)
        {
            // These frames take the camera after the target at z = 50, so the reset has a long way
            // to undo.
            f.Frames(10);
            f.Camera.shake = true;
            // No frame runs between the reset and the checks, so Reset itself has to write the
            // transform, the pitch, posCamera and the shake flag. If posCamera kept its old value,
            // the next follow step would start from there.
            f.Camera.Reset();
            Assert.False(f.Camera.shake);
            Assert.Equal(new Vector3(0f, 2.5f, -4f), f.Camera.Transform.position);
            Assert.Equal(new Vector3(0f, 2.5f, -4f), f.Camera.posCamera);
            Assert.Equal(15f, f.Camera.Transform.eulerAngles.X, 3);
        }
    }

    [Fact]
    public void A_shake_jitters_x_follows_the_target_and_returns_to_the_follow_x()
    {
        var (f, target) = WithTarget(new Vector3(0.5f, 0f, 10f));
        using (f)
        {
            f.Frames(600);
            var before = f.Camera.posCamera;
            f.Camera.ActiveShake();
            Assert.True(f.Camera.shake);
            // Collecting the distinct x values proves the jitter without depending on what the
            // random offsets are.
            var xs = new HashSet<float>();
            for (int i = 0; i < 8; i++)
            {
                target.Transform.position += new Vector3(0f, 0f, 0.1f);
                f.Frames(1);
                xs.Add(f.Camera.Transform.position.X);
                // While shaking, z is the target's z less 4 in the same frame, with no lag.
                if (f.Camera.shake) Assert.Equal(target.Transform.position.Z - 4f, f.Camera.Transform.position.Z, 4);
            }
            Assert.True(xs.Count > 1);
            f.Frames(20);
            Assert.False(f.Camera.shake);
            Assert.Equal(before.X, f.Camera.posCamera.X, 2);
        }
    }

    [Fact]
    public void A_shake_ends_at_the_follow_place_of_where_the_target_is_then()
    {
        var (f, target) = WithTarget(new Vector3(0.5f, 0f, 10f));
        using (f)
        {
            f.Frames(600);
            var before = f.Camera.posCamera;
            f.Camera.ActiveShake();
            // The target jumps and runs on while the camera shakes.
            while (f.Camera.shake)
            {
                // The target rises as well as runs, so an end at the height saved before the shake
                // would be noticed.
                target.Transform.position += new Vector3(0f, 0.1f, 0.1f);
                f.Frames(1);
            }
            var p = target.Transform.position;
            // Only x comes from before the shake; y and z are taken from where the target stands
            // when the shake ends.
            var end = new Vector3(before.X, p.Y + f.Camera.height, p.Z + f.Camera.distance);
            Assert.Equal(end, f.Camera.Transform.position);
            Assert.Equal(end, f.Camera.posCamera);
            // From there the follow step goes on without a dip back to the height before the shake.
            f.Frames(1);
            Assert.Equal(p.Y + f.Camera.height, f.Camera.Transform.position.Y, 4);
        }
    }

    [Theory]
    [InlineData(true, 1.8f)]    // the camera swings after the runner into its lane
    [InlineData(false, 0f)]     // reduced motion: it holds the middle of the street
    public void With_the_shake_off_lane_changes_and_hits_leave_the_camera_still(bool shakeOn, float settledX)
    {
        using var f = new RunFixture();
        // The setting is in the scene before the first frame runs, so it holds for the whole test.
        f.Engine.CreateObject("settings").AddComponent<PlayerSettings>().CameraShake = shakeOn;
        f.Frames(2);
        var target = f.Engine.CreateObject("target");
        target.Transform.position = new Vector3(0f, 0f, 10f);
        f.Camera.target = target;
        f.Run.speed = 5f;
        // Settle in the middle first, so the second wait shows nothing but the answer to the lane
        // change.
        f.Frames(300);
        target.Transform.position = new Vector3(1.8f, 0f, 10f);
        f.Frames(300);
        Assert.Equal(settledX, f.Camera.Transform.position.X, 3);

        // A hit starts a shake through the run state (0.2 s); with the shake off it ends at once, the camera unmoved.
        var before = f.Camera.Transform.position;
        f.Run.ActiveShakeCamera();
        // Two frames are well within the twelve that 0.2 s lasts, so with the setting on the flag
        // must still be up.
        f.Frames(2);
        Assert.Equal(shakeOn, f.Camera.shake);
        if (!shakeOn) Assert.Equal(before, f.Camera.Transform.position);
    }
}
