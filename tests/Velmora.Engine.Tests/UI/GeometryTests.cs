/*
 * Checks the geometry that images, generated atlases and layout groups produce, by measuring
 * results instead of comparing pictures. The image tests go through MakeImage, which builds a host
 * with one image, and Draw, which records one overlay pass; Area and the vertex counts are then
 * taken from the recorded triangles. The atlas test reads texels straight from the texture, and
 * the layout test compares world rectangles after host.Step has run the layout. The expected
 * numbers assume that one canvas unit is one screen pixel.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class GeometryTests : CanvasTest
{
    /// <summary>
    /// Adds up the areas of the recorded triangles, three vertices at a time. Overlapping triangles
    /// count twice and clipping is ignored, so a match with the expected area also speaks against
    /// overlaps.
    /// </summary>
    static float Area(RecordingPainter p)
    {
        float a = 0;
        foreach (var call in p.triangles)
            for (int i = 0; i + 2 < call.vertices.Length; i += 3)
            {
                var v0 = call.vertices[i].position; var v1 = call.vertices[i + 1].position; var v2 = call.vertices[i + 2].position;
                // Half the absolute cross product of two edges, so the winding does not matter.
                // For (0,0), (200,0), (200,200) it is |200 * 200 - 200 * 0| / 2 = 20000, half of a
                // 200 by 200 square.
                a += MathF.Abs((v1.X - v0.X) * (v2.Y - v0.Y) - (v2.X - v0.X) * (v1.Y - v0.Y)) / 2f;
            }
        return a;
    }

    /// <summary>
    /// The host is returned still running, and the caller has to dispose it; the tests do so with
    /// "using var _ = host". One step has already run when the image comes back.
    /// </summary>
    static (HeadlessHost host, Image img) MakeImage(string sprite, Image.Type type, Vector2 size)
    {
        var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var img = UiTest.Add<Image>(canvas, "img", Vector2.Zero, size);
        img.sprite = UIAtlasBuilder.Default.GetSprite(sprite);
        img.type = type;
        host.Step();
        return (host, img);
    }

    /// <summary>
    /// Uses a new painter per call, so results never mix. It does not step the host, so properties
    /// set just before the call must take effect while drawing.
    /// </summary>
    static RecordingPainter Draw(HeadlessHost host)
    {
        var p = new RecordingPainter();
        host.Runtime.DrawOverlays(p);
        return p;
    }

    /// <summary>
    /// The rows give method, origin and amount. The origin changes where the fill starts but not
    /// its area: 0.625 of the 200 by 200 image is 25000 wherever the sweep begins.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.6f)]
    [InlineData(Image.FillMethod.Radial90, 0, 0.5f)]
    [InlineData(Image.FillMethod.Radial180, 2, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.25f)]
    [InlineData(Image.FillMethod.Radial360, 3, 0.625f)]
    [InlineData(Image.FillMethod.Radial360, 1, 1f)]
    public void Filled_images_cover_their_fill_amount(Image.FillMethod method, int origin, float amount)
    {
        var (host, img) = MakeImage("White", Image.Type.Filled, new Vector2(200, 200));
        using var _ = host;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        // Compared to whole units, because the radial cuts are computed in floating point.
        Assert.Equal(200f * 200f * amount, Area(Draw(host)), 0);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_the_top()
    {
        var (host, img) = MakeImage("White", Image.Type.Filled, new Vector2(200, 200));
        using var _ = host;
        img.fillMethod = Image.FillMethod.Radial360;
        // Origin 2 is the top edge for a full radial fill.
        img.fillOrigin = 2;
        img.fillAmount = 0.25f;
        var p = Draw(host);
        Assert.NotNull(p.ColourAt(UiTest.Screen(50, 50)));   // the top-right quarter
        // The top-left would be filled by a counter-clockwise sweep, and the bottom-right below by
        // one starting at the right, so the two empty points fix both start and direction.
        Assert.Null(p.ColourAt(UiTest.Screen(-50, 50)));
        Assert.Null(p.ColourAt(UiTest.Screen(50, -50)));
    }

    [Fact]
    public void Sliced_frames_keep_their_corners_and_can_leave_the_centre_out()
    {
        var (host, img) = MakeImage("Frame", Image.Type.Sliced, new Vector2(300, 120));
        using var _ = host;
        var p = Draw(host);
        // Single also requires the whole frame to be drawn in one triangle call.
        var verts = p.triangles.Single().vertices;
        // Nine patches of two triangles make 54 vertices.
        Assert.Equal(9 * 6, verts.Length);
        var b = img.sprite!.border;
        // The first six vertices form the bottom-left patch. Its size must equal the sprite's
        // border, X wide and Y high, however large the image is, or the corners would be
        // stretched.
        var corner = verts.Take(6).Select(v => v.position).ToArray();
        Assert.Equal(UiTest.Screen(-150, -60), corner.Aggregate(Vector2.Min));
        Assert.Equal(UiTest.Screen(-150 + b.X, -60 + b.Y), corner.Aggregate(Vector2.Max));
        Assert.Equal(300f * 120f, Area(p), 0);
        img.fillCenter = false;
        // Without the centre patch eight remain, 48 vertices.
        Assert.Equal(8 * 6, Draw(host).triangles.Single().vertices.Length);
    }

    [Fact]
    public void Tiled_images_repeat_and_preserve_aspect_fits_inside()
    {
        var (host, img) = MakeImage("Star", Image.Type.Tiled, new Vector2(160, 64));
        using var _ = host;
        // The height of 64 is exactly one tile, so there is a single row of three quads.
        Assert.Equal(3 * 6, Draw(host).triangles.Single().vertices.Length); // 64, 64 and a 32 wide part
        img.type = Image.Type.Simple;
        img.preserveAspect = true;
        // The star is square, so in a 200 by 100 box the height limits it and it covers 100 by
        // 100, half the box.
        img.rectTransform.sizeDelta = new Vector2(200, 100);
        Assert.Equal(100f * 100f, Area(Draw(host)), 0);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void Code_made_atlases_are_crisp_and_named()
    {
        var atlas = new UIAtlasBuilder("Test")
            .AddCircle("Pip", 16, Color.red)
            .AddStar("Star", 32, Color.yellow)
            .AddFlag("Flag", 30, 20, new[] { Color.red, Color.white, Color.blue })
            .AddRoundedFrame("Frame - Round Rectangle Orange Gradient (128)", 128, 64, 20, new Color(1f, 0.7f, 0f, 1f), 0, null, new Color(1f, 0.4f, 0f, 1f))
            .Build();
        var pip = atlas.GetSprite("Pip")!;
        var tex = (Texture2D)pip.texture;
        // Reads a texel relative to the sprite's own rectangle, since the sprites share one
        // texture. Rows count upwards from the bottom.
        Color Px(Sprite s, int x, int y) => tex.GetPixel((int)s.rect.x + x, (int)s.rect.y + y);
        Assert.Equal(1f, Px(pip, 8, 8).a);
        // The corner of the square around the circle must stay fully transparent.
        Assert.Equal(0f, Px(pip, 0, 0).a);
        var flag = atlas.GetSprite("Flag")!;
        // The stripes run from top to bottom in the given order, so in a flag 20 high y = 18 is
        // the first colour and y = 1 the last.
        Assert.Equal(Color.red, Px(flag, 15, 18));
        Assert.Equal(Color.blue, Px(flag, 15, 1));
        var frame = atlas.GetSprite("Frame - Round Rectangle Orange Gradient (128)")!;
        Assert.True(frame.hasBorder);
        Assert.True(Px(frame, 64, 60).g > Px(frame, 64, 3).g); // lighter at the top
        Assert.Null(atlas.GetSprite("missing"));
        Assert.Contains("Arrow Left", UIAtlasBuilder.Default.spriteNames);
    }

    [Fact]
    public void Layout_groups_and_content_fitters_place_children()
    {
        using var host = new HeadlessHost();
        var canvas = UiTest.MakeCanvas();
        var list = UiTest.Rect(canvas, "list", Vector2.Zero, new Vector2(300, 100));
        var v = list.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(10, 10, 5, 5);
        v.spacing = 4;
        // With expansion on, spare height would be shared out among the rows instead of leaving
        // them at their preferred heights.
        v.childForceExpandHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var r = UiTest.Rect(list, "row" + i, Vector2.Zero, new Vector2(50, 50));
            // Preferred heights of 20, 30 and 40, different so that a mixed-up order would show.
            r.gameObject.AddComponent<LayoutElement>().preferredHeight = 20 + i * 10;
            rows.Add(r);
        }
        host.Step();
        // Top padding, three rows with two gaps, and bottom padding come to 108, which replaces
        // the 100 the list was created with.
        Assert.Equal(5 + 20 + 4 + 30 + 4 + 40 + 5, list.rect.height, 2);
        var first = rows[0].GetWorldRect();
        var top = list.GetWorldRect().yMax;
        Assert.Equal(top - 5, first.yMax, 2);
        // The list's 300 less 10 of padding on either side; the row's own width of 50 is
        // overridden.
        Assert.Equal(280f, first.width, 2);
        Assert.Equal(rows[0].GetWorldRect().yMin - 4, rows[1].GetWorldRect().yMax, 2);

        // Three cells need 3 * 50 + 2 * 10 = 170, while a fourth would need 230 and does not fit
        // in 220.
        var grid = UiTest.Rect(canvas, "grid", Vector2.Zero, new Vector2(220, 200)).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50, 40);
        grid.spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => UiTest.Rect(grid, "c" + i, Vector2.Zero, Vector2.One)).ToList();
        host.Step();
        var g = grid.rectTransform.GetWorldRect();
        Assert.Equal(new Rect(g.x, g.yMax - 40, 50, 40), cells[0].GetWorldRect());
        // The third cell starts two steps of 50 + 10 to the right. Rect.y is the bottom edge,
        // hence yMax - 40 in the first row and yMax - 40 - 10 - 40 = yMax - 90 in the second.
        Assert.Equal(new Rect(g.x + 120, g.yMax - 40, 50, 40), cells[2].GetWorldRect());
        Assert.Equal(new Rect(g.x, g.yMax - 90, 50, 40), cells[3].GetWorldRect()); // three columns fit in 220
    }
}
