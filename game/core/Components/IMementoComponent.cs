namespace Game.Scripts.Core.Components;

/// <summary>Something the game manager saves and loads with the others.</summary>
public interface IMementoComponent
{
    void Save();
    void Load();
}
