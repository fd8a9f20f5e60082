namespace Quorvix.Game.Physics;

/// <summary>A part armed by <see cref="creation.InitBombs"/> (bombs).</summary>
public interface IArmedPart
{
    void Arm();
}

/// <summary>A part that looks up its body and makes one attempt to grip, on <see cref="creation.InitHitches"/> (hitches).</summary>
public interface IHitchPart
{
    void InitHitch();
}

/// <summary>The damage receiver <see cref="creation.AddDamageObjects{T}"/> attaches to each body of a creation but the root.</summary>
public interface IBodyDamage
{
    /// <summary>Sizes the receiver's health by the parts its body carries.</summary>
    void InitOnCreation();
}

/// <summary>A cutting part (a blade); its body gets a blade contact from <see cref="creation.ScanForKnifes{T}"/>.</summary>
public interface IBlade;

/// <summary>The contact component that counts a body's blade collisions.</summary>
public interface IBladeContact
{
    void AddKnife(IBlade blade);
}
