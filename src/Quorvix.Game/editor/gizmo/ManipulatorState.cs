namespace Quorvix.Game.Editor;

public enum ManipulatorState { wait = 0, move = 1, rotate = 2 }

/// <summary>The handle kinds: move along x, y, z (0–2), turn about x, y, z (3–5).</summary>
public enum MonipulatorAxis { x = 0, y = 1, z = 2, xr = 3, yr = 4, zr = 5 }
