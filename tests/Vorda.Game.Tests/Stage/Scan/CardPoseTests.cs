/*
 * Checks the step from four card corners in a camera picture to the card's pose in front of the
 * stage camera. The tests go round in a circle: they place a card by a known pose, project its
 * corners with CardGeometry, let CardPose recover a pose from those corners, and then compare
 * pixels or matrices. Window cropping and turned or mirrored pictures are covered the same way, by
 * comparing with the plain case.
 */
using System.Numerics;
using Vorda.Game.Stage.Scan;
using Vorda.Platform.Camera;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Tests.Stage.Scan;

public sealed class CardPoseTests
{
    private const int W = 1280, H = 720;

    /// <summary>A card placed in front of the camera: centre in pixels, tilt back, turn in its plane, distance in mm.</summary>
    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        { 640, 360, 0, 0, 300 },
        { 900, 250, 45, 20, 400 },
        { 300, 500, 60, -130, 350 },
        { 1100, 600, 30, 200, 600 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_stage_camera_sees_the_card_corners_where_the_picture_shows_them(float x, float y, float tilt, float turn, float depth)
    {
        var focal = CardGeometry.FocalLength(H, 60);
        var centre = new Vector2(W / 2f, H / 2f);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: turn in the
        // card's plane, then tilt, then move. The shift undoes the projection: an offset of 260
        // pixels at depth 400 becomes 260 * 400 / focal, which the camera scales back by focal /
        // 400 to 260.
        var pose = Matrix4x4.CreateRotationZ(turn * MathF.PI / 180) * Matrix4x4.CreateRotationX(-tilt * MathF.PI / 180)
            * Matrix4x4.CreateTranslation((x - centre.X) * depth / focal, (y - centre.Y) * depth / focal, depth);
        var corners = CardGeometry.ProjectCorners(pose, focal, centre);

        Assert.True(CardPose.TryCardToCamera(corners, W, H, 60, out var cardToCamera));

        // The stage camera looks along −z with y up, with the window's field of view; the picture fills the window.
        var fov = CardPose.ScreenFieldOfView(W, H, 60, W, H);
        // Dividing by 360 instead of 180 gives half the angle in radians, since the tangent is
        // needed from the view's axis to its edge.
        var tan = MathF.Tan(fov * MathF.PI / 360);
        var half = CardPose.CardWidth / 2;
        var length = CardPose.CardLength / 2;
        // Stage card space: x right, y out of the face, z toward the bottom edge.
        Vector3[] stageCorners = [new(-half, 0, -length), new(half, 0, -length), new(half, 0, length), new(-half, 0, length)];
        // Both lists run top left, top right, bottom right, bottom left, so index i means the same
        // corner in each.
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(stageCorners[i], cardToCamera);
            Assert.True(p.Z < 0, "the card lies in front of the stage camera");
            // A point at p.X / -p.Z = tan * W / H lands on sx = 1280, the right edge, and one on
            // the axis on 640. The y term is subtracted because the stage has y up and pixels
            // count downward.
            var sx = W / 2f * (1 + p.X / -p.Z / (tan * W / H));
            var sy = H / 2f * (1 - p.Y / -p.Z / tan);
            Assert.InRange(Vector2.Distance(new Vector2(sx, sy), corners[i]), 0, 0.5f);
        }
    }

    [Fact]
    public void Corners_that_no_card_could_give_have_no_pose()
    {
        var p = new Vector2(100, 100);
        // Four equal points, then four on one line: neither encloses an area, so the method must
        // return false instead of a made-up pose.
        Assert.False(CardPose.TryCardToCamera(new CardCorners(p, p, p, p), W, H, 60, out _));
        Assert.False(CardPose.TryCardToCamera(new CardCorners(new(0, 0), new(100, 0), new(200, 0), new(300, 0)), W, H, 60, out _));
    }

    [Fact]
    public void A_window_wider_than_the_picture_crops_its_top_and_bottom_and_narrows_the_view()
    {
        Assert.Equal(60, CardPose.ScreenFieldOfView(W, H, 60, W, H), 3);
        // To fill 1920 × 720 the picture is enlarged 1.5 times to 1920 × 1080, of which 720 rows
        // show, so the visible angle must be below 60.
        Assert.True(CardPose.ScreenFieldOfView(W, H, 60, 1920, 720) < 60);
        var pixel = new Vector2(100, 50);
        var screen = CardPose.PictureToScreen(pixel, W, H, 1920, 720);
        Assert.Equal(pixel, CardPose.ScreenToPicture(screen, W, H, 1920, 720));
    }

    /// <summary>
    /// The pair 0 and false is left out because it would leave the corners unchanged and fail the
    /// NotEqual check below.
    /// </summary>
    [Theory]
    [InlineData(90, false)]
    [InlineData(180, false)]
    [InlineData(270, false)]
    [InlineData(0, true)]
    [InlineData(90, true)]
    [InlineData(270, true)]
    public void A_card_in_a_turned_or_mirrored_picture_has_the_pose_it_has_in_the_straight_one(int rotation, bool mirrored)
    {
        var focal = CardGeometry.FocalLength(H, 60);
        var centre = new Vector2(W / 2f, H / 2f);
        var pose = Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateRotationX(-0.7f) * Matrix4x4.CreateTranslation(80, -40, 380);
        var upright = CardGeometry.ProjectCorners(pose, focal, centre);
        Assert.True(CardPose.TryCardToCamera(upright, W, H, 60, out var straight));
        // The camera delivers the picture turned: the recogniser finds the corners there.
        var sideways = rotation % 180 == 90;
        // The turn is built from the delivered size: after a quarter turn that is 720 wide and
        // 1280 high, and UprightWidth and UprightHeight lead back to the straight picture.
        var turn = new PictureTurn(sideways ? H : W, sideways ? W : H, rotation, mirrored);
        // Each corner keeps its role on the card: TopLeft stays the card's own top left, wherever
        // the turn puts it in the picture.
        var delivered = new CardCorners(turn.ToDelivered(upright.TopLeft), turn.ToDelivered(upright.TopRight),
            turn.ToDelivered(upright.BottomRight), turn.ToDelivered(upright.BottomLeft));
        Assert.NotEqual(upright, delivered);

        var shown = turn.ToUpright(delivered);
        Assert.True(CardPose.TryCardToCamera(shown, turn.UprightWidth, turn.UprightHeight, 60, out var turned));

        // Walks the 4 × 4 matrix row by row, so i = 6 is row 1, column 2; elements may differ only
        // beyond three decimals.
        for (var i = 0; i < 16; i++)
            Assert.Equal(straight[i / 4, i % 4], turned[i / 4, i % 4], 3);
    }
}
