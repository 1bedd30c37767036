using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Widgets;

public class PictureToolTests
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), White = new(255, 255, 255, 255);

    // A picture of '#' (blue) and '.' (white) rows, the first row at the top.
    static Texture2D Picture(params string[] rows)
    {
        var t = new Texture2D(rows[0].Length, rows.Length);
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
                t.PixelsBuffer[(rows.Length - 1 - r) * t.width + x] = rows[r][x] == '#' ? Blue : White;
        return t;
    }

    static string[] Rows(Texture2D t)
    {
        var rows = new string[t.height];
        for (int y = 0; y < t.height; y++)
        {
            var chars = new char[t.width];
            for (int x = 0; x < t.width; x++)
            {
                var p = t.PixelsBuffer[y * t.width + x];
                chars[x] = p.Equals(Red) ? 'r' : p.Equals(Blue) ? '#' : p.Equals(White) ? '.' : '?';
            }
            rows[t.height - 1 - y] = new string(chars);
        }
        return rows;
    }

    [Fact]
    public void A_flood_fill_paints_only_the_connected_region_of_the_start_colour()
    {
        var t = Picture(
            "..#..",
            "..#..",
            "###..",
            ".....");
        TextureFill.FloodFill(t, 0, 3, Color.red);
        Assert.Equal(["rr#..", "rr#..", "###..", "....."], Rows(t));

        // To a border: everything that is not the border colour, whatever its colour, up to it.
        var u = Picture(
            ".#...",
            "##.#.",
            "...#.",
            "..##.");
        u.PixelsBuffer[0] = Red; // bottom left, inside the open region
        TextureFill.FloodFillToBorder(u, 4, 0, Color.red, Color.blue);
        Assert.Equal([".#rrr", "##r#r", "rrr#r", "rr##r"], Rows(u));
        TextureFill.FloodFill(u, 99, 0, Color.red); // outside: nothing happens
    }

    [Fact]
    public void Resizing_fills_the_frame_by_cropping_or_fits_inside_it_with_a_border()
    {
        // A 4×2 picture: blue on the left half, white on the right.
        var wide = Picture("##..", "##..");
        var filled = TextureFill.ResizeToFill(wide, 2, 2);
        // The square crop keeps the middle: half blue, half white.
        Assert.Equal((2, 2), (filled.width, filled.height));
        Assert.True(filled.PixelsBuffer[0].b > 200 && filled.PixelsBuffer[0].r < 140);
        Assert.True(filled.PixelsBuffer[1].r > 120);

        var fitted = TextureFill.ResizeToFit(wide, 4, 4, new Color(0.5f, 0f, 0f, 1f));
        // Rows 0 and 3 are the border, the picture sits in rows 1 and 2.
        Assert.Equal(new Color32(128, 0, 0, 255), fitted.PixelsBuffer[0]);
        Assert.Equal(new Color32(128, 0, 0, 255), fitted.PixelsBuffer[3 * 4 + 3]);
        Assert.Equal(Blue, fitted.PixelsBuffer[1 * 4 + 0]);
        Assert.Equal(White, fitted.PixelsBuffer[2 * 4 + 3]);
    }

    [Fact]
    public void A_sampled_clip_holds_the_pose_at_that_point_of_its_length()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("model");
        var bone = new GameObject("Bone").transform;
        bone.SetParent(root.transform, false);
        var anim = root.AddComponent<Animation>();
        var clip = new AnimationClip { name = "Lean" };
        clip.SetCurve("Bone", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 4f));
        anim.AddClip(clip, "Lean");

        Assert.True(AnimationSampler.SampleAt(anim, "Lean", 0.25f));
        host.RunFrames(10);
        Assert.Equal(1f, bone.localPosition.X, 3);
        Assert.True(AnimationSampler.SampleAt(anim, "Lean", 0.75f));
        host.Step();
        Assert.Equal(3f, bone.localPosition.X, 3);
        Assert.False(AnimationSampler.SampleAt(anim, "Missing", 0.5f));
    }
}

public class WidgetDepthSortTests
{
    [Fact]
    public void A_panel_is_relaid_by_texture_with_labels_on_top_and_a_returning_texture_on_a_panel_behind()
    {
        using var host = new HeadlessHost();
        var a = new Texture2D(2, 2);
        var b = new Texture2D(2, 2);
        var panelGo = new GameObject("Root Panel");
        var panel = panelGo.AddComponent<UIPanel>();
        panel.depth = 3;
        var holder = new GameObject("Holder");
        holder.transform.SetParent(panelGo.transform, false);
        UIWidget Tex(string name, Texture t, int depth, Transform parent)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            var w = go.AddComponent<UITexture>();
            w.texture = t;
            w.depth = depth;
            return w;
        }
        var a1 = Tex("a1", a, 5, holder.transform);
        var a2 = Tex("a2", a, 6, holder.transform);
        var b1 = Tex("b1", b, 7, panelGo.transform);
        var labelGo = new GameObject("label");
        labelGo.transform.SetParent(holder.transform, false);
        var label = labelGo.AddComponent<UILabel>();
        label.depth = 1;
        var a3 = Tex("a3", a, 9, panelGo.transform);

        var manager = panelGo.AddComponent<NGUIDepthManager>();
        manager.beginZ = 0f;
        manager.beginDepth = 10;
        manager.Sort();

        // The holder is gone; the first widgets sit on the panel by depth, each new texture a plane back.
        Assert.True(holder == null);
        Assert.Same(panelGo.transform, a1.transform.parent);
        Assert.Equal((10, 11, 12), (a1.depth, a2.depth, b1.depth));
        Assert.Equal(a1.transform.localPosition.Z, a2.transform.localPosition.Z);
        Assert.True(b1.transform.localPosition.Z < a2.transform.localPosition.Z);
        // The first texture comes back after another: from there on, a panel of its own, behind.
        var sub = a3.transform.parent!;
        Assert.Equal(WidgetDepthSort.SUB_PANEL_NAME, sub.name);
        Assert.Same(panelGo.transform, sub.parent);
        Assert.Equal(4, sub.GetComponent<UIPanel>()!.depth);
        // Labels are numbered after everything else.
        Assert.Equal(14, label.depth);
        Assert.Equal(13, a3.depth);
    }
}
