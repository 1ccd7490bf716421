using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.UI;
using Quorrel.Game.Presentation;
using Quorrel.Game.Result;
using Quorrel.Table;
using static Quorrel.Game.Scenes.GameSceneLayout;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>
    /// The quick messages of an online match: the chat button in the right column opens a list of the
    /// player's messages over the table; a bubble under each player's avatar shows what was said.
    /// </summary>
    private sealed partial class Builder
    {
        private GameObject BuildChatButton()
        {
            var chat = Make("ChatButton", RightColumn.ChatButton);
            Picture(chat, ScreenSprite(_art.Button(ButtonStyle.Secondary, QuickMessages.ChatButtonSize), RightColumn.ChatButtonWidth), SortingLayers.Overlay, 5);
            Label(chat, "Chat", RightColumn.ChatLabel, RightColumn.ChatTextSize, Theme.TextPrimary, 6);
            chat.AddComponent<BoxCollider>().Size = QuickMessages.ChatButtonSize;

            var host = Make("QuickMessages", Vector3.Zero);
            var script = host.AddComponent<WinnerControllerScript>();
            script.isGameScene = true;
            // The own player's plate is on the left, the opponent's on the right (see the HUD).
            script.myMessageBubble = BuildMessageBubble("MyMessageBubble", -1);
            script.oppoMessageBubble = BuildMessageBubble("OpponentMessageBubble", 1);
            var list = BuildMessageList(script);
            script.ChatMessagesObject = list;
            script.ChatMessagesList = list;
            chat.AddComponent<WorldButton>().onClick = script.sendMessageButton;
            return chat;
        }

        private GameObject BuildMessageBubble(string name, float side)
        {
            var x = TableGeometry.CenterX + side * QuickMessages.BubbleX;
            var bubble = MakeHidden(name, new Vector3(x, QuickMessages.BubbleY, QuickMessages.BubbleZ));
            // The bubble picture's tail is on its lower edge: drawn upside down it points up at the avatar.
            var picture = Make("BubblePicture", Vector3.Zero, bubble);
            picture.Transform.LocalScale = new Vector3(1, -1, 1);
            Picture(picture, ScreenSprite(_art.MessageBubble, QuickMessages.BubbleWidth), SortingLayers.Overlay, 30);
            var text = Make("BubbleText", QuickMessages.BubbleText, bubble);
            Text(text, "", QuickMessages.BubbleTextSize, Theme.Slate, 31);
            text.AddComponent<FitTextToWidth>().maxWidth = QuickMessages.BubbleTextMaxWidth;
            return bubble;
        }

        /// <summary>
        /// The list is filled when the script starts (the owned packs are known then): buttons in rows of a
        /// few columns from the top down, the backdrop growing with them.
        /// </summary>
        private GameObject BuildMessageList(WinnerControllerScript script)
        {
            var list = MakeHidden("ChatMessagesObject", QuickMessages.ListPosition);
            var backdrop = Make("ListBackdrop", Vector3.Zero, list);
            var panel = Picture(backdrop, ScreenSprite(_art.Panel, 1f), SortingLayers.Overlay, 55);
            // Presses on the backdrop between the buttons stay off the table.
            var blocker = backdrop.AddComponent<BoxCollider>();

            var cell = QuickMessages.ButtonSize + QuickMessages.ButtonGap;
            var width = QuickMessages.Columns * cell.X - QuickMessages.ButtonGap.X + 2 * QuickMessages.ListMargin;
            var count = 0;
            script.messageButton = (text, send) =>
            {
                var (row, column) = Math.DivRem(count++, QuickMessages.Columns);
                var x = (column - (QuickMessages.Columns - 1) / 2f) * cell.X;
                var y = -QuickMessages.ListMargin - QuickMessages.ButtonSize.Y / 2 - row * cell.Y;
                var button = Make("Message " + text, new Vector3(x, y, -0.1f), list);
                Picture(button, ScreenSprite(_art.Button(ButtonStyle.Secondary, QuickMessages.ButtonSize), QuickMessages.ButtonSize.X), SortingLayers.Overlay, 56, QuickMessages.ButtonSize);
                button.AddComponent<BoxCollider>().Size = QuickMessages.ButtonSize;
                var label = Label(button, text, QuickMessages.ButtonLabel, QuickMessages.ButtonTextSize, Theme.TextPrimary, 57);
                label.GameObject.AddComponent<FitTextToWidth>().maxWidth = QuickMessages.ButtonSize.X - 0.2f;
                button.AddComponent<WorldButton>().onClick = send;

                var height = (row + 1) * cell.Y - QuickMessages.ButtonGap.Y + 2 * QuickMessages.ListMargin;
                backdrop.Transform.LocalPosition = new Vector3(0, -height / 2, 0);
                panel.Size = new Vector2(width, height);
                blocker.Size = new Vector2(width, height);
            };
            return list;
        }
    }
}
