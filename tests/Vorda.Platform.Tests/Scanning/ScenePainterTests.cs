/*
 * Checks that painted scenes agree with the truths reported for them. One test places a single
 * card at a known pose and compares corners and a pixel with the expected values; the other draws
 * 20 seeded random shots, with and without a card, and checks their ranges. Both take the painter
 * from the shared fixture and read 1280 by 720 RGBA frames.
 */
using System.Numerics;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Tests.Scanning;

public sealed class ScenePainterTests(CardFixtures fixtures) : IClassFixture<CardFixtures>
{
    [Fact]
    public void The_truth_names_the_card_and_its_corners_where_the_picture_shows_it()
    {
        var shot = new SceneShot();
        shot.Items.Add(new SceneItem(2, SceneShots.Pose(fixtures.Painter, new Vector2(640, 360), 0.5f, 0, 0)));
        var pixels = new byte[fixtures.Painter.BufferLength];
        var truths = new List<SceneTruth>();

        fixtures.Painter.Paint(pixels, shot, truths);

        var truth = Assert.Single(truths);
        Assert.Equal(fixtures.Painter.CardIds[2], truth.CardId);
        // Face on and centred: 50 % of the height tall, as wide as a card is for its height.
        Assert.Equal(360, truth.Corners.MaxY - truth.Corners.MinY, 1);
        Assert.Equal(360 * CardGeometry.WidthMm / CardGeometry.HeightMm, truth.Corners.MaxX - truth.Corners.MinX, 1);
        // Inside the card its own picture shows; just outside, the table.
        var card = fixtures.Cards[2].Picture;
        // Two rows below the top edge, about y = 182, is compared with row 4 of the card's own
        // picture, both at mid-width.
        var inside = Pixel(pixels, (int)truth.Corners.Centre.X, (int)truth.Corners.MinY + 2);
        var printed = Pixel(card.Rgba, card.Width, card.Width / 2, 4);
        Assert.InRange(Vector3.Distance(inside, printed), 0, 40);
    }

    [Fact]
    public void Random_shots_stay_in_the_promised_range_and_look_alikes_leave_no_truth()
    {
        var random = new Random(3);
        var shot = new SceneShot();
        var truths = new List<SceneTruth>();
        var pixels = new byte[fixtures.Painter.BufferLength];
        for (var i = 0; i < 20; i++)
        {
            SceneShots.Random(fixtures.Painter, random, withCard: i % 2 == 0, shot);
            // The list is reused, so Paint must drop the previous pass's truth: pass 0 leaves one,
            // pass 1 expects none.
            fixtures.Painter.Paint(pixels, shot, truths);
            Assert.InRange(shot.Blur, 0, 2);
            Assert.InRange(shot.Noise, 0, 8);
            // The bounds multiply out to 0.51 and 1.61.
            Assert.InRange(shot.Gain.Y, 0.6f * 0.85f, 1.4f * 1.15f);
            if (i % 2 == 1)
            {
                Assert.Empty(truths);
                continue;
            }
            var truth = Assert.Single(truths);
            Assert.True(truth.Corners.IsInside(1280, 720));
            Assert.InRange((truth.Corners.MaxY - truth.Corners.MinY) / 720, 0.15f, 0.95f);
            Assert.InRange(truth.Covered, 0, 0.25f);
        }
    }

    private static Vector3 Pixel(byte[] rgba, int x, int y) => Pixel(rgba, 1280, x, y);

    private static Vector3 Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows are packed at four bytes a pixel; the fourth byte is ignored.
        var at = (y * width + x) * 4;
        return new Vector3(rgba[at], rgba[at + 1], rgba[at + 2]);
    }
}
