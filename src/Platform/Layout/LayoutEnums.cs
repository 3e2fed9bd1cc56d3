namespace Platform.Layout;

/// <summary>Where something sits inside a larger box: three rows (upper, middle, lower) of three columns.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>The corner of a grid that its first child takes.</summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>Which way a grid fills first: along a row (horizontal) or down a column (vertical).</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>How a grid decides its number of columns and rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells along the fill axis as fit the grid's rectangle.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>How an <see cref="AspectRatioFitter"/> keeps its node at a width-to-height ratio.</summary>
public enum AspectFit
{
    None = 0,

    /// <summary>The node's width stays; its height follows from the ratio.</summary>
    WidthControlsHeight = 1,

    /// <summary>The node's height stays; its width follows from the ratio.</summary>
    HeightControlsWidth = 2,

    /// <summary>The largest rectangle of the ratio that fits inside the parent, centred.</summary>
    FitInParent = 3,

    /// <summary>The smallest rectangle of the ratio that covers the parent, centred.</summary>
    EnvelopeParent = 4,
}

/// <summary>What a <see cref="FitToContent"/> sizes its node to on one axis.</summary>
public enum ContentFit
{
    /// <summary>The axis is left alone.</summary>
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

internal static class Alignment
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Column(TextAnchor anchor) => ((int)anchor % 3) * 0.5f;

    /// <summary>0 for upper, 0.5 for middle, 1 for lower: a fraction measured from the top.</summary>
    public static float Row(TextAnchor anchor) => ((int)anchor / 3) * 0.5f;
}
