using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>One character of the shop's row.</summary>
public sealed class CharacterData
{
    public string name = "";
    public SceneObject player;
    public int price;
    public bool isUnLock;
}
