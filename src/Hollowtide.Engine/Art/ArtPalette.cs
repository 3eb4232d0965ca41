namespace Hollowtide.Engine.Art;

/// <summary>Named colours for one world or cast ("$skin", "$cloth"); a palette may extend a base palette.</summary>
public sealed class ArtPalette
{
    private readonly Dictionary<string, ArtColor> _colors;

    public ArtPalette(string name, Dictionary<string, ArtColor> colors, ArtPalette? basePalette = null)
    {
        Name = name;
        _colors = colors;
        Base = basePalette;
    }

    public string Name { get; }

    public ArtPalette? Base { get; }

    public IReadOnlyDictionary<string, ArtColor> OwnColors => _colors;

    public bool TryGet(string name, out ArtColor color)
    {
        for (var p = this; p is not null; p = p.Base)
        {
            if (p._colors.TryGetValue(name, out color))
            {
                return true;
            }
        }

        color = default;
        return false;
    }
}

/// <summary>The drawing style shared by a set of pictures: the dark outline and the highlight and shadow tones.</summary>
public sealed class ArtStyle
{
    public static readonly ArtStyle Default = new() { Name = "default" };

    public required string Name { get; init; }

    public float OutlineWidth { get; init; } = 4;

    public ArtColor OutlineColor { get; init; } = new(0x1c, 0x17, 0x24);

    /// <summary>The one lighter tone of flat shading, usually a translucent white.</summary>
    public ArtColor Highlight { get; init; } = new(255, 255, 255, 90);

    /// <summary>The one darker tone, usually a translucent dark.</summary>
    public ArtColor Shadow { get; init; } = new(0x1c, 0x17, 0x24, 70);
}
