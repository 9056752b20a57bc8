/*
 * A fixed table of eleven galaxy presets, built once when the class is first initialised and then
 * shared by its readers. An entry gives a name, a seed and a shape to the GalaxyStyle constructor,
 * then sets just the properties that should differ from the record's defaults. Colours are written
 * as hex strings and turned into vectors by Hex, which the static using brings in from ColorRamp.
 */
using static Lexicosmos.App.Content.ColorRamp;

namespace Lexicosmos.App.Content;

/// <summary>The eleven galaxies of the element materials.</summary>
public static class GalaxyStyles
{
    /// <summary>
    /// A property left out of an entry keeps the GalaxyStyle default, so changing a default there
    /// also changes the entries that omit it. Galaxy_A, for example, names no Inclination and gets
    /// 0.15, and Galaxy_E and Galaxy_G name no KnotColor and keep the pink one. The seeds are all
    /// different, rising by 101 from 5101 to 6111. The properties are init-only, so a variant needs
    /// a with-expression.
    /// </summary>
    public static readonly IReadOnlyList<GalaxyStyle> Galaxies =
    [
        new("Galaxy_A", 5101, GalaxyShape.Spiral) { Arms = 2, Winding = 2.4f, CoreColor = Hex("#ffe6b0"), ArmColor = Hex("#8ab4ff"), KnotColor = Hex("#ff7ab0") },
        new("Galaxy_B", 5202, GalaxyShape.Spiral) { Arms = 3, Winding = 1.8f, RotationDegrees = 40, CoreColor = Hex("#fff2d8"), ArmColor = Hex("#70c8ff"), KnotColor = Hex("#ff8ac8"), Inclination = 0.3f },
        new("Galaxy_C", 5303, GalaxyShape.Spiral) { Arms = 4, Winding = 1.5f, ArmSharpness = 2f, Flocculence = 1.2f, Dust = 0.4f, CoreColor = Hex("#fff0d0"), ArmColor = Hex("#b0c8ff"), KnotColor = Hex("#ffa0d0"), DiskScale = 0.32f },
        new("Galaxy_D", 5404, GalaxyShape.Barred) { Arms = 2, Winding = 1.6f, BarLength = 0.28f, RotationDegrees = -25, CoreColor = Hex("#ffd890"), ArmColor = Hex("#9ab0ff"), KnotColor = Hex("#ff8aa0") },
        new("Galaxy_E", 5505, GalaxyShape.Elliptical) { Inclination = 0.35f, RotationDegrees = 30, CoreColor = Hex("#fff0c8"), ArmColor = Hex("#ff9a50"), Speckle = 1.6f, BulgeBrightness = 1f },
        new("Galaxy_F", 5606, GalaxyShape.RingGalaxy) { Inclination = 0.2f, BulgeRadius = 0.09f, CoreColor = Hex("#ffe0a0"), ArmColor = Hex("#70a0ff"), KnotColor = Hex("#ff80c0") },
        new("Galaxy_G", 5707, GalaxyShape.EdgeOn) { RotationDegrees = 20, BulgeRadius = 0.13f, Dust = 0.9f, CoreColor = Hex("#fff0d8"), ArmColor = Hex("#c0d0ff") },
        new("Galaxy_H", 5808, GalaxyShape.Barred) { Arms = 2, Winding = 3f, BarLength = 0.22f, RotationDegrees = 70, CoreColor = Hex("#fff6d0"), ArmColor = Hex("#80f0e0"), KnotColor = Hex("#ffffff"), ArmSharpness = 4f },
        new("Galaxy_I", 5909, GalaxyShape.Spiral) { Arms = 2, Winding = 3.4f, ArmSharpness = 4f, RotationDegrees = 120, CoreColor = Hex("#ffd0f0"), ArmColor = Hex("#d090ff"), KnotColor = Hex("#ff60a0"), Inclination = 0.25f },
        new("Galaxy_J", 6010, GalaxyShape.Irregular) { CoreColor = Hex("#fff0d0"), ArmColor = Hex("#a0c0ff"), KnotColor = Hex("#ff70a0"), Speckle = 1.3f },
        new("Galaxy_K", 6111, GalaxyShape.Barred) { Arms = 3, Winding = 1.9f, BarLength = 0.25f, RotationDegrees = 10, CoreColor = Hex("#fff0c0"), ArmColor = Hex("#ffb070"), KnotColor = Hex("#ff5040"), Inclination = 0.1f },
    ];
}
