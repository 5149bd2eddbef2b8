/*
 * Turns a target and an end value into a tween that the current runtime's runner advances. Each
 * extension method wraps its property in a getter and a setter, passes them to the To overload for
 * that value type, and links the result to the target's scene object. To builds the tween and adds
 * it to the runner, so what the caller gets back is already listed there. A tween started through
 * To directly carries no link unless the caller sets one.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tweens;

/// <summary>Starts tweens on the running world: generic values and the usual UI and transform targets.</summary>
public static class Tweens
{
    /// <summary>
    /// Looked up on each call rather than cached, so a new tween goes to whichever runtime is
    /// current at that moment.
    /// </summary>
    private static TweenRunner Runner => Runtime.Current.Tweens;

    public static FloatTween To(Func<float> get, Action<float> set, float end, float duration) =>
        Runner.Add(new FloatTween(get, set, end), duration);

    public static IntTween To(Func<int> get, Action<int> set, int end, float duration) =>
        Runner.Add(new IntTween(get, set, end), duration);

    public static Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Runner.Add(new Vector2Tween(get, set, end), duration);

    public static Vector3Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Runner.Add(new Vector3Tween(get, set, end), duration);

    public static ColorTween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Runner.Add(new ColorTween(get, set, end), duration);

    /// <summary>
    /// Only Alpha moves. FadeGroup.AllowsInteraction reads Interactable, not Alpha, so a group
    /// faded to 0 still allows interaction until that flag is changed too.
    /// </summary>
    public static Tween FadeTo(this FadeGroup group, float alpha, float duration) =>
        To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetLink(group.SceneObject);

    /// <summary>
    /// The setter re-reads the colour on every step and replaces its alpha alone, so red, green and
    /// blue may change while the fade runs.
    /// </summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = v }, alpha, duration).SetLink(graphic.SceneObject);

    /// <summary>
    /// Writes all four channels, alpha included. If a FadeTo runs on the same graphic, the tween
    /// later in the runner's list has the last word on alpha.
    /// </summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        To(() => graphic.Color, v => graphic.Color = v, color, duration).SetLink(graphic.SceneObject);

    /// <summary>
    /// Image.FillAmount clamps to 0..1. Going from 0 to an amount of 1.5, the image is already full
    /// at eased progress 2/3.
    /// </summary>
    public static Tween FillTo(this Image image, float amount, float duration) =>
        To(() => image.FillAmount, v => image.FillAmount = v, amount, duration).SetLink(image.SceneObject);

    public static Tween MoveAnchoredTo(this RectTransform rect, Vector2 position, float duration) =>
        To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, position, duration).SetLink(rect.SceneObject);

    /// <summary>
    /// Y is taken from the current position on each step, so this can run beside MoveAnchoredYTo on
    /// the same rectangle.
    /// </summary>
    public static Tween MoveAnchoredXTo(this RectTransform rect, float x, float duration) =>
        To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration).SetLink(rect.SceneObject);

    public static Tween MoveAnchoredYTo(this RectTransform rect, float y, float duration) =>
        To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration).SetLink(rect.SceneObject);

    public static Tween MoveTo(this Transform transform, Vector3 position, float duration) =>
        To(() => transform.Position, v => transform.Position = v, position, duration).SetLink(transform.SceneObject);

    public static Tween LocalMoveTo(this Transform transform, Vector3 position, float duration) =>
        To(() => transform.LocalPosition, v => transform.LocalPosition = v, position, duration).SetLink(transform.SceneObject);

    public static Tween MoveXTo(this Transform transform, float x, float duration) =>
        To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration).SetLink(transform.SceneObject);

    public static Tween MoveYTo(this Transform transform, float y, float duration) =>
        To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration).SetLink(transform.SceneObject);

    public static Tween MoveZTo(this Transform transform, float z, float duration) =>
        To(() => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, z, duration).SetLink(transform.SceneObject);

    public static Tween ScaleTo(this Transform transform, Vector3 scale, float duration) =>
        To(() => transform.LocalScale, v => transform.LocalScale = v, scale, duration).SetLink(transform.SceneObject);
}
