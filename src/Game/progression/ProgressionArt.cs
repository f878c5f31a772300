using Engine;
using Engine.Animation;
using Engine.Rendering;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Progression;

/// <summary>The pictures of the collection menus (<c>ui/progression</c>): quest kinds, marks, arrows.</summary>
public static class ProgressionArt
{
    public const string SheetName = "ui/progression";
    public static readonly string[] QuestIcons = { "quest_kill", "quest_food", "quest_boss", "quest_waves" };

    public static Sprite? Get(string name)
    {
        return ContentFolders.Sheet(SheetName)?.Get(name);
    }
}
