using System.Numerics;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// Turns a card's corners in the camera picture into where the card lies for the stage camera.
/// The stage sees a card as lying flat: x along its width, y up out of its face, z toward its
/// bottom edge (toward a player who reads it), in stage units with the card
/// <see cref="CardLength"/> long. The stage camera looks along its −z with y up.
/// </summary>
public static class CardPose
{
    /// <summary>The card's length (its 88 mm) in stage units: a monster of the review popup stands about this tall.</summary>
    public const float CardLength = 2.2f;

    public const float UnitsPerMm = CardLength / CardGeometry.HeightMm;

    public static float CardWidth => CardGeometry.WidthMm * UnitsPerMm;

    // The stage's card axes in the recogniser's card space (x right, y down the picture, z into the table).
    private static readonly Matrix4x4 StageToCard = new(
        1, 0, 0, 0,
        0, 0, -1, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    // The recogniser's camera space (y down, z forward) to the stage camera's (y up, looking along −z).
    private static readonly Matrix4x4 CameraToStage = Matrix4x4.CreateScale(1, -1, -1);

    /// <summary>
    /// The card's placement in the stage camera's space (a stage-card point p lies at p × result),
    /// from its corners in a picture <paramref name="pictureHeight"/> tall whose camera has the
    /// vertical field of view <paramref name="fieldOfView"/>; false for corners no card could give.
    /// </summary>
    public static bool TryCardToCamera(in CardCorners corners, int pictureWidth, int pictureHeight, float fieldOfView, out Matrix4x4 cardToCamera)
    {
        cardToCamera = Matrix4x4.Identity;
        var focal = CardGeometry.FocalLength(pictureHeight, fieldOfView);
        if (!CardGeometry.TryPoseFromCorners(corners, focal, new Vector2(pictureWidth / 2f, pictureHeight / 2f), out var pose)) return false;
        pose.Translation *= UnitsPerMm;
        cardToCamera = StageToCard * pose * CameraToStage;
        return true;
    }

    /// <summary>
    /// The stage camera's vertical field of view that matches the picture as the window shows it:
    /// scaled to cover the window and centred, as the camera background does.
    /// </summary>
    public static float ScreenFieldOfView(int pictureWidth, int pictureHeight, float fieldOfView, float screenWidth, float screenHeight)
    {
        var cover = Cover(pictureWidth, pictureHeight, screenWidth, screenHeight);
        var focal = CardGeometry.FocalLength(pictureHeight, fieldOfView) * cover;
        return 2 * MathF.Atan(screenHeight / 2 / focal) * 180 / MathF.PI;
    }

    /// <summary>Where a picture pixel shows in the window (pixels, y down), the picture covering the window and centred.</summary>
    public static Vector2 PictureToScreen(Vector2 picture, int pictureWidth, int pictureHeight, float screenWidth, float screenHeight)
    {
        var cover = Cover(pictureWidth, pictureHeight, screenWidth, screenHeight);
        return new Vector2(screenWidth / 2, screenHeight / 2) + (picture - new Vector2(pictureWidth / 2f, pictureHeight / 2f)) * cover;
    }

    /// <summary>The picture pixel under a window pixel; the inverse of <see cref="PictureToScreen"/>.</summary>
    public static Vector2 ScreenToPicture(Vector2 screen, int pictureWidth, int pictureHeight, float screenWidth, float screenHeight)
    {
        var cover = Cover(pictureWidth, pictureHeight, screenWidth, screenHeight);
        return new Vector2(pictureWidth / 2f, pictureHeight / 2f) + (screen - new Vector2(screenWidth / 2, screenHeight / 2)) / cover;
    }

    /// <summary>How much the camera background enlarges the picture to cover the window.</summary>
    private static float Cover(int pictureWidth, int pictureHeight, float screenWidth, float screenHeight) =>
        MathF.Max(screenWidth / Math.Max(1, pictureWidth), screenHeight / Math.Max(1, pictureHeight));
}
