
namespace Zonkle.Platform;

/// <summary>A timer of the desktop session that shows a reminder while the game is closed.</summary>
public interface IUserTimer
{
    /// <summary>The timer's name, or null when none could be made.</summary>
    string? Create(int id, DateTime fireTime, string title, string text, string icon);

    /// <summary>Whether the timer's units are still installed.</summary>
    bool Exists(string name);

    void Remove(string name);

    /// <summary>Removes every timer of the game's.</summary>
    void RemoveAll();
}
