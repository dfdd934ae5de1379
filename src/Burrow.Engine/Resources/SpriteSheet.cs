using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Burrow.Engine;

/// <summary>
/// Cuts an image into sprites as its sidecar file (<c>name.sheet.yaml</c> beside <c>name.png</c>) says, in index order.
/// <code>
/// pixelsPerUnit: 100          # default 100
/// pivot: [0.5, 0.5]           # default for every sprite (0..1 of its rectangle, from its bottom-left)
/// grid: { cellWidth: 32, cellHeight: 48, columns: 11, rows: 1, count: 11 }   # cells left to right, top to bottom
/// # or a list of rectangles, in pixels from the image's top-left corner:
/// sprites:
///   - { name: unit, rect: [352, 0, 32, 48], pivot: [0.5, 0] }
/// </code>
/// <c>origin: bottom-left</c> measures list rectangles from the bottom-left corner instead. Without a sidecar the
/// whole image is one sprite. Bad entries are logged with file and line and left out.
/// </summary>
public static class SpriteSheet
{
    public const string SidecarSuffix = ".sheet.yaml";

    public static string SidecarPath(string imagePath) =>
        Path.Combine(Path.GetDirectoryName(imagePath) ?? "", Path.GetFileNameWithoutExtension(imagePath) + SidecarSuffix);

    /// <summary>The sprites of <paramref name="texture"/>; <paramref name="sidecarText"/> null: the whole image.</summary>
    public static Sprite[] Cut(Texture2D texture, string? sidecarText, string sidecarName = "sheet")
    {
        if (sidecarText is null) return [new Sprite(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, texture.name)];

        var ctx = new DataReader(sidecarName);
        if (!ctx.TryParse(sidecarText, out var root)) return [];
        if (root is not YamlMappingNode map)
        {
            ctx.FileError("expected pixelsPerUnit and a grid or a list of sprites");
            return [];
        }

        float ppu = ctx.Float(map, "pixelsPerUnit", 100f);
        if (!(ppu > 0f))
        {
            ctx.Error(map, "pixelsPerUnit must be more than 0; using 100");
            ppu = 100f;
        }
        var pivot = ctx.Vec2(map, "pivot", new Vector2(0.5f, 0.5f));
        var origin = ctx.String(map, "origin", "top-left");
        bool fromBottom = origin == "bottom-left";
        if (!fromBottom && origin != "top-left") ctx.Error(map, "origin \"" + origin + "\" must be top-left or bottom-left");

        var result = new List<Sprite>();
        if (DataReader.Get(map, "grid") is { } gridNode)
        {
            if (gridNode is not YamlMappingNode grid) { ctx.Error(gridNode, "grid must be a mapping"); return []; }
            int cw = ctx.Int(grid, "cellWidth", 0), ch = ctx.Int(grid, "cellHeight", 0);
            if (cw <= 0 || ch <= 0) { ctx.Error(grid, "grid needs cellWidth and cellHeight above 0"); return []; }
            int columns = ctx.Int(grid, "columns", texture.width / cw);
            int rows = ctx.Int(grid, "rows", texture.height / ch);
            int count = ctx.Int(grid, "count", columns * rows);
            if (columns * cw > texture.width || rows * ch > texture.height)
                ctx.Error(grid, "the grid is larger than the " + texture.width + "x" + texture.height + " image; cells outside are left out");
            for (int i = 0; i < Math.Min(count, columns * rows); i++)
            {
                int cx = i % columns, cy = i / columns;
                int top = cy * ch;
                if ((cx + 1) * cw > texture.width || top + ch > texture.height) continue;
                var rect = new Rect(cx * cw, texture.height - top - ch, cw, ch);
                result.Add(new Sprite(texture, rect, pivot, ppu, texture.name + "_" + i.ToString(CultureInfo.InvariantCulture)));
            }
        }
        else if (DataReader.Get(map, "sprites") is { } listNode)
        {
            if (listNode is not YamlSequenceNode list) { ctx.Error(listNode, "sprites must be a list"); return []; }
            int i = 0;
            foreach (var item in list.Children)
            {
                int index = i++;
                if (item is not YamlMappingNode entry) { ctx.Error(item, "a sprite entry must be a mapping"); continue; }
                var r = DataReader.Floats(DataReader.Get(entry, "rect"), 4);
                if (r is null) { ctx.Error(entry, "sprite " + index + " needs rect: [x, y, width, height]"); continue; }
                float y = fromBottom ? r[1] : texture.height - r[1] - r[3];
                if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || y < 0 || r[0] + r[2] > texture.width || y + r[3] > texture.height)
                {
                    ctx.Error(entry, "sprite " + index + ": rect lies outside the " + texture.width + "x" + texture.height + " image");
                    continue;
                }
                var name = ctx.String(entry, "name", texture.name + "_" + index.ToString(CultureInfo.InvariantCulture));
                result.Add(new Sprite(texture, new Rect(r[0], y, r[2], r[3]), ctx.Vec2(entry, "pivot", pivot), ppu, name));
            }
        }
        else
        {
            ctx.Error(map, "expected a grid or a list of sprites");
        }
        return [.. result];
    }
}
