namespace Morlisk.Drawing.Figures;

/// <summary>The primitive a figure part is drawn with; each is one mesh uploaded once.</summary>
public enum PartShape
{
    Box,
    Sphere,
    Cylinder,
}
