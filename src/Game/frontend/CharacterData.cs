/*
 * Plain data for one character, whose name the records panel looks up by the index a saved run
 * keeps.
 */
using AvenueRunner.Platform.Scene;
using AvenueRunner.Platform.Content;

namespace AvenueRunner.Game.Frontend;

/// <summary>One character of the shop's row.</summary>
public sealed class CharacterData
{
    public string name = "";
    public SceneObject player;
    [ContentRange(0, 1_000_000, Unit = "coins")]
    public int price;
    public bool isUnLock;
}
