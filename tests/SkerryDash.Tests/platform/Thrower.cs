/*
 * Each override passes its own name to Maybe, which throws an InvalidOperationException when that
 * name equals failIn. A test therefore picks the failing callback by setting failIn to the
 * method's exact name, upper and lower case included.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>Throws from the callback it is told to, every time it is called.</summary>
public sealed class Thrower : Behaviour
{
    public string failIn = "";
    void Maybe(string callback)
    {
        if (callback == failIn) throw new InvalidOperationException("broken " + callback);
    }
    public override void Start() => Maybe("Start");
    public override void Update() => Maybe("Update");
    public override void LateUpdate() => Maybe("LateUpdate");
    public override void OnApplicationPause(bool paused) => Maybe("OnApplicationPause");
    public override void OnApplicationQuit() => Maybe("OnApplicationQuit");
    public override void OnTriggerEnter2D(Collider2D other) => Maybe("OnTriggerEnter2D");
}
