namespace Vexa.Tweening;

/// <summary>A tween of one value type: from a start (given, or read when it starts) to an end, through a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    readonly Func<T, T, float, T> lerp;
    readonly Action<T> setter;
    readonly Func<T>? getter;
    T from;
    readonly T to;

    internal ValueTween(Func<T, T, float, T> lerp, Func<T>? getter, T from, T to, float duration, Action<T> setter)
        : base(duration)
    {
        this.lerp = lerp;
        this.getter = getter;
        this.from = from;
        this.to = to;
        this.setter = setter;
    }

    public T StartValue => from;

    public T EndValue => to;

    protected override void Start()
    {
        if (getter != null)
            from = getter();
    }

    protected override void Apply(float eased) => setter(lerp(from, to, eased));
}
