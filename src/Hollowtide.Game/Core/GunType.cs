namespace Hollowtide.Game.Core;

/// <summary>The two gun slots a player picks one gun for. The member names are part of the saved pick keys.</summary>
public enum GUNTYPE
{
    typeA = 0,
    typeB = 1,
}
