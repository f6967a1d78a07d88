namespace Delve;

/// <summary>Every drawing layer of the game, back to front: a sprite with a higher layer draws over a lower one.</summary>
public static class DrawLayers
{
    /// <summary>The menus' cave walls: behind everything a demo or the rain draws.</summary>
    public const int Cave = -20;
    /// <summary>The demo's niches: in front of the cave walls, behind everything else.</summary>
    public const int Niche = Cave + 1;

    /// <summary>The field's backdrop, what lies behind a tile (dug dirt, rock holes), the tiles, the effects in front of them.</summary>
    public const int Backdrop = 0, Back = 1, Tile = 2, Front = 3;
    /// <summary>The sky over the surface row's open cells, so the row reads as open ground; the movers walk in front of it.</summary>
    public const int Sky = Front + 1;

    /// <summary>The digger and the enemies, the effects above them (bursts, glints), the finale's jewel rain.</summary>
    public const int Mover = 10, Effect = 11, Rain = 12;
    /// <summary>The crush blink: in front of the movers and the effects.</summary>
    public const int Flash = Effect + 1;

    /// <summary>The demo's shade over the grid, so the demo reads as a backdrop; its figures above everything of the world.</summary>
    public const int Shade = 25, Figure = 30;
}
