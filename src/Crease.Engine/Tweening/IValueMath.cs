namespace Crease.Engine.Tweening;

// The arithmetic a value tween needs on its value type; ValueMath implements it for every supported type.
internal interface IValueMath<T>
{
    // From a (t = 0) to b (t = 1), unclamped: eases that overshoot go past b.
    T Lerp(T a, T b, float t);

    // a moved by b, for relative tweens.
    T Add(T a, T b);
}
