namespace Gorsefall.Engine.Graphics;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>How a filled image shows its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where the fill starts: Horizontal Left/Right, Vertical Bottom/Top, Radial from Top/Right/Bottom/Left.</summary>
public enum FillOrigin { Left = 0, Bottom = 0, Top = 1, Right = 1, RadialTop = 0, RadialRight = 1, RadialBottom = 2, RadialLeft = 3 }
