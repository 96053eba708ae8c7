using AvenueRunner.Platform.Scene;

namespace AvenueRunner.Game.Frontend;

/// <summary>Shows the selected character's display model on the title screen.</summary>
public class TitleCharacter : Component
{
    public SceneObject[] players = [];

    protected override void OnEnable()
    {
        for (int i = 0; i < players.Length; i++) players[i].SetActive(false);
        if (players.Length == 0) return;
        int k = Engine.Preferences.GetInt("SelectPlayer", 0);
        // The store is a file the player can edit; an index it should never hold shows the first model.
        if ((uint)k >= (uint)players.Length) k = 0;
        players[k].SetActive(true);
    }
}
