namespace Heartline.Game;

/// <summary>The framework's callback with no arguments and no result.</summary>
public delegate void ED_Void();
