using Quorvix.Game.Physics;

namespace Quorvix.Game.Combat;

/// <summary>What a creation needs to fight once it is assembled for play.</summary>
public static class CombatSetUp
{
    /// <summary>Every body but the root can be broken, blades cut, bombs are armed.</summary>
    public static void ForPlay(creation c)
    {
        c.AddDamageObjects<creation_damage>();
        c.ScanForKnifes<collision_damage>();
        c.InitBombs();
    }
}
