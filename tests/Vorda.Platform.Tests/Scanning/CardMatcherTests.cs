/*
 * Tests the card matcher on painted scenes whose true card ids and corners are known, and on one
 * photo of a printed page. A typical test builds a SceneShot, has the shared fixture paint it to a
 * grey picture with its truths, runs CardMatcher.Process and compares the found cards with those
 * truths. The fixture's feature library is shared and only read here, but a matcher remembers
 * cards from one picture to the next, so each test makes its own. Tests that feed several pictures
 * to one matcher depend on that memory.
 */
using System.Numerics;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Platform.Tests.Scanning;

public sealed class CardMatcherTests(CardFixtures fixtures) : IClassFixture<CardFixtures>
{
    /// <summary>Card index, centre, share of the picture's height, lean back and turn.</summary>
    public static TheoryData<int, float, float, float, float, float> Placements => new()
    {
        { 0, 640, 360, 0.6f, 0, 0 },
        { 1, 400, 300, 0.45f, 50, 30 },
        { 2, 900, 420, 0.5f, 35, 160 },
        { 3, 640, 360, 0.8f, 20, -90 },
        { 4, 700, 330, 0.5f, 55, 10 },
        // Far away: the card's print is a few pixels a letter, its outline still clear.
        { 5, 300, 520, 0.17f, 50, 120 },
        { 1, 1000, 200, 0.16f, 30, 200 },
    };

    /// <summary>
    /// The art number is a position in the fixture's card list, not a card id, so the expected id
    /// is taken from the truth. Corners may be off by at most 2.5 pixels in a picture of 1280 by
    /// 720.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_card_on_the_table_is_named_and_its_corners_found_within_two_pixels(int art, float x, float y, float share, float tilt, float turn)
    {
        var (grey, truths) = fixtures.Paint(fixtures.Shot(art, new Vector2(x, y), share, tilt, turn));
        // Paint hands the picture over to its caller, who must dispose it.
        using var _ = grey;
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        matcher.Process(grey, found);

        var card = Assert.Single(found);
        Assert.Equal(truths[0].CardId, card.CardId);
        Assert.InRange(card.Corners.MaxDistance(truths[0].Corners), 0, 2.5f);
    }

    [Fact]
    public void A_picture_from_a_mirrored_camera_is_looked_at_the_right_way_up_and_its_corners_told_as_delivered()
    {
        var (grey, truths) = fixtures.Paint(fixtures.Shot(2, new Vector2(520, 300), 0.5f, 35, 20));
        using var _ = grey;
        // The camera delivers the rows bottom to top, so the print reads mirrored.
        OpenCvSharp.Cv2.Flip(grey, grey, OpenCvSharp.FlipMode.X);
        // Reversing the rows moves a point at y 300 to 720 - 300 = 420 and leaves x alone. The
        // corners keep their names, so TopLeft is still the card's own top left, though it now
        // lies lower in the picture.
        var truth = truths[0].Corners;
        var delivered = new CardCorners(Flip(truth.TopLeft), Flip(truth.TopRight), Flip(truth.BottomRight), Flip(truth.BottomLeft));
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        // Look is told that the rows are reversed and must give corners in the picture as
        // delivered, so they are compared with the flipped truth.
        OpenCvCardRecogniser.Look(matcher, grey, upsideDown: true, found);

        var card = Assert.Single(found);
        Assert.Equal(truths[0].CardId, card.CardId);
        Assert.InRange(card.Corners.MaxDistance(delivered), 0, 2.5f);

        static Vector2 Flip(Vector2 p) => new(p.X, CardFixtures.Height - p.Y);
    }

    [Fact]
    public void A_finger_over_a_corner_of_the_card_does_not_hide_it()
    {
        var shot = fixtures.Shot(1, new Vector2(640, 360), 0.6f, 30, 0);
        // Projecting with the painter's own focal length and centre gives the pixels where the
        // card will be painted, which the finger needs before anything is painted.
        var corners = CardGeometry.ProjectCorners(shot.Items[0].Pose, fixtures.Painter.Focal, fixtures.Painter.Centre);
        shot.HasFinger = true;
        shot.FingerRadius = 40;
        shot.FingerFrom = corners.BottomRight + new Vector2(200, 200);
        // The tip reaches 55 percent of the way from the corner to the card's centre.
        shot.FingerTip = Vector2.Lerp(corners.BottomRight, corners.Centre, 0.55f);
        var (grey, truths) = fixtures.Paint(shot);
        using var _ = grey;
        // Checks the scene itself: the finger must hide 3 to 25 percent of the card, or the test
        // would prove nothing about a covered one.
        Assert.InRange(truths[0].Covered, 0.03f, 0.25f);
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        matcher.Process(grey, found);

        Assert.Equal(truths[0].CardId, Assert.Single(found).CardId);
    }

    /// <summary>Card index, centre, share, lean, turn; the side the finger crosses, where along it, its radius and reach (shares of the card's height).</summary>
    public static TheoryData<int, float, float, float, float, float, int, float, float, float> FingersAcrossASide => new()
    {
        { 2, 459, 287, 0.21f, 51, 332, 0, 0.51f, 0.11f, 0.26f },
        { 5, 674, 293, 0.3f, 8, 239, 1, 0.62f, 0.06f, 0.37f },
        { 2, 454, 422, 0.46f, 4, 274, 0, 0.43f, 0.06f, 0.28f },
        { 0, 415, 337, 0.59f, 6, 43, 2, 0.39f, 0.11f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(FingersAcrossASide))]
    public void A_finger_across_one_side_of_the_card_does_not_hide_it(int art, float x, float y, float share, float tilt, float turn,
        int side, float along, float radius, float reach)
    {
        var shot = fixtures.Shot(art, new Vector2(x, y), share, tilt, turn);
        shot.Blur = 1.8f;
        shot.Noise = 7;
        shot.Gain = new Vector3(0.65f, 0.7f, 0.6f);
        var c = CardGeometry.ProjectCorners(shot.Items[0].Pose, fixtures.Painter.Focal, fixtures.Painter.Centre);
        // The finger is measured against the card's left edge in pixels, so it keeps its
        // proportion at each distance. With an edge of 200 pixels, a radius of 0.06 is 12 pixels
        // and a reach of 0.37 is 74.
        var size = Vector2.Distance(c.TopLeft, c.BottomLeft);
        // The remainder closes the outline: side 3 would run from corner 3 back to corner 0.
        var at = Vector2.Lerp(c[side], c[(side + 1) % 4], along);
        var inward = Vector2.Normalize(c.Centre - at);
        shot.HasFinger = true;
        shot.FingerRadius = radius * size;
        // The finger begins well outside the card, 0.8 of its height beyond the side, and passes
        // through the chosen point towards the centre.
        shot.FingerFrom = at - inward * size * 0.8f;
        shot.FingerTip = at + inward * reach * size;
        var (grey, truths) = fixtures.Paint(shot);
        using var _ = grey;
        Assert.InRange(truths[0].Covered, 0.03f, 0.25f);
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        matcher.Process(grey, found);

        var card = Assert.Single(found);
        Assert.Equal(truths[0].CardId, card.CardId);
        // Four pixels are allowed in these dim, blurred pictures, against 2.5 in the clearer ones.
        Assert.InRange(card.Corners.MaxDistance(truths[0].Corners), 0, 4);
    }

    [Fact]
    public void A_small_dim_blurred_card_under_a_finger_is_not_taken_for_another()
    {
        // Shown this small, its print gives few features, and some of them agree with another card.
        var shot = fixtures.Shot(2, new Vector2(966, 427), 0.16313569f, 20, 243);
        // At a share of 0.163 the card is only about 117 pixels high (0.163 × 720).
        shot.Blur = 2;
        shot.Noise = 8;
        shot.Gain = new Vector3(0.65f, 0.7f, 0.6f);
        var c = CardGeometry.ProjectCorners(shot.Items[0].Pose, fixtures.Painter.Focal, fixtures.Painter.Centre);
        var size = Vector2.Distance(c.TopLeft, c.BottomLeft);
        var at = Vector2.Lerp(c.TopLeft, c.TopRight, 0.5f);
        var inward = Vector2.Normalize(c.Centre - at);
        shot.HasFinger = true;
        shot.FingerRadius = 0.1f * size;
        shot.FingerFrom = at - inward * size * 0.8f;
        shot.FingerTip = at + inward * 0.2f * size;
        var (grey, truths) = fixtures.Paint(shot);
        using var _ = grey;
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        matcher.Process(grey, found);

        // Assert.All passes on an empty list, so missing the card is accepted here; only a wrong
        // name fails.
        Assert.All(found, f => Assert.Equal(truths[0].CardId, f.CardId));
    }

    [Fact]
    public void Two_cards_in_one_picture_are_both_found()
    {
        var shot = fixtures.Shot(0, new Vector2(380, 360), 0.55f, 20, -5);
        shot.Items.Add(new SceneItem(3, SceneShots.Pose(fixtures.Painter, new Vector2(900, 360), 0.55f, 20, 5)));
        var (grey, truths) = fixtures.Paint(shot);
        using var _ = grey;
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();

        matcher.Process(grey, found);

        // Both sides are sorted because the order of the finds doesn't matter. A missing, extra or
        // doubled card still fails.
        Assert.Equal(truths.Select(t => t.CardId).Order(), found.Select(f => f.CardId).Order());
    }

    /// <summary>
    /// The spacing is one card's width in pixels: 0.42 × 720 = 302.4 high, times the card's ratio
    /// of width to height. Centres at -1, 0 and +1 widths from x 640 therefore make the edges
    /// touch.
    /// </summary>
    [Fact]
    public void Cards_laid_edge_to_edge_are_each_found_within_a_third_of_a_second()
    {
        // A printed page: the cards' outlines run together, only their insides tell them apart.
        var width = 0.42f * CardFixtures.Height * CardGeometry.WidthMm / CardGeometry.HeightMm;
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();
        List<SceneTruth> truths = [];
        // One matcher gets up to ten pictures, a third of a second at 30 a second, and need not
        // find all three cards in the first. The poses stay the same and only the noise changes,
        // so the last picture's truths hold for the finds.
        for (var i = 0; i < 10 && found.Count < 3; i++)
        {
            var shot = new SceneShot { Blur = 0.8f, Noise = 3, NoiseSeed = i };
            for (var k = 0; k < 3; k++)
                shot.Items.Add(new SceneItem(k + 2, SceneShots.Pose(fixtures.Painter, new Vector2(640 + (k - 1) * width, 360), 0.42f, 0, 0)));
            (var grey, truths) = fixtures.Paint(shot);
            using (grey) matcher.Process(grey, found);
        }

        Assert.Equal(truths.Select(t => t.CardId).Order(), found.Select(f => f.CardId).Order());
        foreach (var f in found) Assert.InRange(f.Corners.MaxDistance(truths.Single(t => t.CardId == f.CardId).Corners), 0, 2.5f);
    }

    [Fact]
    public void Every_card_of_a_printed_page_is_found_whole_not_by_its_picture_box()
    {
        // The first sheet of the printed cards (0 to 8, edge to edge), seen leaning back: the
        // cards share their outlines, each picture box stands clear and looks much like its card.
        using var library = CardFeatureLibrary.Build([.. CardPictures.Load(fixtures.Content).Where(static c => c.Id < 9)]);
        using var colour = OpenCvSharp.Cv2.ImRead(Path.Combine(AppContext.BaseDirectory, "Scanning", "printed-page.jpg"));
        using var grey = new OpenCvSharp.Mat();
        // ImRead delivers BGR, unlike the painter's RGBA buffer, so the conversion code differs
        // from the fixture's.
        OpenCvSharp.Cv2.CvtColor(colour, grey, OpenCvSharp.ColorConversionCodes.BGR2GRAY);
        using var matcher = new CardMatcher(library);
        var found = new List<FoundCard>();

        // The same photo is shown again, up to 40 times, until the matcher holds all nine cards.
        for (var i = 0; i < 40 && found.Count < 9; i++) matcher.Process(grey, found);

        Assert.Equal(Enumerable.Range(0, 9), found.Select(f => f.CardId).Order());
        foreach (var f in found)
        {
            // Leaning back, the top row's cards still show taller than wide, their picture boxes wider than tall.
            var c = f.Corners;
            // Opposite edges are added to even out the perspective. Edges of 210 and 200 against
            // 150 and 160 give 410 / 310, about 1.32, and pass; a picture box, wider than tall,
            // comes out below 1.
            var tall = Vector2.Distance(c.TopLeft, c.BottomLeft) + Vector2.Distance(c.TopRight, c.BottomRight);
            var wide = Vector2.Distance(c.TopLeft, c.TopRight) + Vector2.Distance(c.BottomLeft, c.BottomRight);
            Assert.True(tall > 1.05f * wide, $"card {f.CardId} was taken by a quad {tall / wide:0.00} times as tall as wide");
        }
    }

    [Fact]
    public void A_second_card_put_down_beside_a_followed_one_is_found_within_three_pictures()
    {
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();
        var first = new SceneItem(0, SceneShots.Pose(fixtures.Painter, new Vector2(400, 360), 0.45f, 30, -5));
        var second = new SceneItem(3, SceneShots.Pose(fixtures.Painter, new Vector2(880, 360), 0.45f, 30, 5));
        for (var i = 0; i < 3; i++)
        {
            var shot = new SceneShot { Blur = 0.8f, Noise = 3, NoiseSeed = i };
            shot.Items.Add(first);
            var (grey, _) = fixtures.Paint(shot);
            using (grey) matcher.Process(grey, found);
        }
        // The second card must arrive while the matcher is following the first, otherwise the loop
        // below would only test a fresh search.
        Assert.True(matcher.LastWasTracking);
        var pictures = 0;
        while (found.Count < 2 && pictures < 3)
        {
            // Seeds from 10 up give noise that the first three pictures didn't have.
            var shot = new SceneShot { Blur = 0.8f, Noise = 3, NoiseSeed = 10 + pictures };
            shot.Items.Add(first);
            shot.Items.Add(second);
            var (grey, _) = fixtures.Paint(shot);
            using (grey) matcher.Process(grey, found);
            pictures++;
        }

        // Only the finds are sorted, so the expected ids must already stand in ascending order.
        Assert.Equal([fixtures.Painter.CardIds[0], fixtures.Painter.CardIds[3]], found.Select(f => f.CardId).Order());
    }

    [Fact]
    public void Other_cards_pages_of_text_faces_photos_and_blank_pages_are_never_taken_for_ours()
    {
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();
        for (var k = 0; k < 12; k++)
        {
            // Negative art numbers select the look-alikes, -1 to -12. Size, lean and turn vary
            // with them: k = 4 gives art -5, share 0.6, a lean of 20 and a turn of 120.
            var shot = fixtures.Shot(-1 - k, new Vector2(640, 360), 0.4f + k % 3 * 0.2f, k * 5, k * 30);
            var (grey, _) = fixtures.Paint(shot);
            using (grey)
            {
                // Forgets the picture before, so that each look-alike is judged on its own.
                matcher.Reset();
                matcher.Process(grey, found);
            }
            Assert.True(found.Count == 0, $"look-alike {k} ({LookAlikes.KindOf(k)}) was taken for card {(found.Count > 0 ? found[0].CardId : -1)}");
        }
    }

    [Fact]
    public void A_found_card_is_followed_into_the_next_pictures_without_a_new_search()
    {
        using var matcher = new CardMatcher(fixtures.Library);
        var found = new List<FoundCard>();
        for (var i = 0; i < 4; i++)
        {
            // The card slides right a few pixels a picture, as a hand moves it.
            var (grey, truths) = fixtures.Paint(fixtures.Shot(2, new Vector2(600 + 6 * i, 360), 0.5f, 40, 15));
            using (grey) matcher.Process(grey, found);
            Assert.Equal(truths[0].CardId, Assert.Single(found).CardId);
            Assert.InRange(found[0].Corners.MaxDistance(truths[0].Corners), 0, 2.5f);
            // The first picture has nothing to follow and needs a search; from the second on, the
            // card must be found by tracking.
            Assert.Equal(i > 0, matcher.LastWasTracking);
        }
        // The card is gone: the track is dropped at once.
        var (empty, _) = fixtures.Paint(new SceneShot());
        // The list still holds the card from the last picture, so Process must empty it, and a
        // single picture without the card must be enough.
        using (empty) matcher.Process(empty, found);
        Assert.Empty(found);
    }
}
