using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Animation;
using Quorrel.Engine.Audio;
using Quorrel.Engine.Rendering;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

public static partial class GameSceneBuilder
{
    /// <summary>The object and component helpers every screen area builds with.</summary>
    private sealed partial class Builder
    {
        /// <summary>An object at a local position; a root object is made inactive and woken at the end of the build.</summary>
        private GameObject Make(string name, Vector3 position, GameObject? parent = null)
        {
            var o = world.CreateObject(name, parent?.Transform);
            if (parent is null)
            {
                o.SetActive(false);
                _roots.Add(o);
            }
            o.Transform.LocalPosition = position;
            return o;
        }

        /// <summary>An object that stays hidden when the scene wakes, until a script shows it.</summary>
        private GameObject MakeHidden(string name, Vector3 position, GameObject? parent = null)
        {
            var o = Make(name, position, parent);
            if (parent is null) Inactive.Add(o);
            else o.SetActive(false);
            return o;
        }

        /// <summary>A screen picture shown in the world <paramref name="worldWidth"/> units wide, at its own proportions.</summary>
        private static Sprite ScreenSprite(Texture texture, float worldWidth, float pivotX = 0.5f, float pivotY = 0.5f) =>
            ScenePieces.ScreenSprite(texture, worldWidth, pivotX, pivotY);

        private static SpriteRenderer Picture(GameObject o, Sprite sprite, string layer, int order = 0, Vector2? size = null, Color? color = null) =>
            ScenePieces.AddPicture(o, sprite, layer, order, size, color);

        /// <summary>Text on the object, drawn with the HUD above the table.</summary>
        private static TextMesh Text(GameObject o, string text, float size, Color color, int order, TextAlign align = TextAlign.Center) =>
            ScenePieces.AddText(o, text, size, color, order, align);

        /// <summary>A child object carrying only text; animations reach it by its name.</summary>
        private TextMesh Label(GameObject parent, string text, Vector3 local, float size, Color color, int order, string name = "Label") =>
            Text(Make(name, local, parent), text, size, color, order);

        private static AudioSource Sound(GameObject o, AudioClip clip, bool loop = false)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }

        private static LineRenderer Line(GameObject o, float width, Color color, int order = 0)
        {
            var l = o.AddComponent<LineRenderer>();
            l.Width = width;
            l.Color = color;
            l.SortingLayerName = SortingLayers.Guide;
            l.SortingOrder = order;
            return l;
        }

        private static Animator States(GameObject o, params AnimationClip[] clips)
        {
            var animator = o.AddComponent<Animator>();
            animator.AddStates(clips);
            return animator;
        }
    }
}
