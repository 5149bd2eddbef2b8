using System.Numerics;
using Vorda.Platform.Camera;

namespace Vorda.Platform.Tests.Camera;

public sealed class PictureTurnTests
{
    public static TheoryData<int, bool> Turns => new()
    {
        { 0, false }, { 90, false }, { 180, false }, { 270, false },
        { 0, true }, { 90, true }, { 180, true }, { 270, true },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Points_between_pixels_turn_as_the_pixels_do_and_back(int rotation, bool mirrored)
    {
        var turn = new PictureTurn(7, 4, rotation, mirrored);
        for (var y = 0; y < turn.DeliveredHeight; y++)
            for (var x = 0; x < turn.DeliveredWidth; x++)
            {
                var (ux, uy) = turn.ToUpright(x, y);
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                Assert.Equal(new Vector2(ux + 0.5f, uy + 0.5f), turn.ToUpright(centre));
                Assert.Equal(centre, turn.ToDelivered(turn.ToUpright(centre)));
            }
        // The delivered picture's corners are the upright picture's corners.
        var far = turn.ToUpright(new Vector2(turn.DeliveredWidth, turn.DeliveredHeight));
        Assert.True(far.X is 0 || far.X == turn.UprightWidth);
        Assert.True(far.Y is 0 || far.Y == turn.UprightHeight);
    }
}
