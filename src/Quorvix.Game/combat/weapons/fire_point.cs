using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Combat;

/// <summary>Marks a beam's muzzle: the beam shoots along its forward direction.</summary>
public sealed class fire_point : Component;
