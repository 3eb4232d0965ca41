namespace Hollowtide.Game.Enemies;

/// <summary>A blast that deals damage (a grenade, a rocket, an exploding barrel): armour that turns bullets does not turn it.</summary>
public interface IExplosion;
