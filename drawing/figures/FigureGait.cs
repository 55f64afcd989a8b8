namespace Morlisk.Drawing.Figures;

/// <summary>How a figure carries itself; the poser reads it.</summary>
public enum FigureGait
{
    /// <summary>A zombie dragging itself along the ground on its arms.</summary>
    Crawler,

    /// <summary>A zombie shambling upright, arms held forward.</summary>
    Walker,

    /// <summary>A zombie running, leaning forward.</summary>
    Runner,

    /// <summary>The player: a shooter holding a gun.</summary>
    Shooter,
}
