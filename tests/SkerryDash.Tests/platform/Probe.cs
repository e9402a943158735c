/*
 * Records engine callbacks as lines of text so that a test can check which ran and in what order;
 * probes given the same list interleave their lines in call order.
 */
using SkerryDash.Platform;

namespace SkerryDash.Tests.Platform;

/// <summary>Writes its callbacks as "name:Callback" into a shared log.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Assigning a shared list does not carry over lines already noted; they stay in the list held
    /// before.
    /// </summary>
    public List<string> log = new();
    public Probe? peer;
    public int updates;

    void Note(string what) => log.Add(name + ":" + what);
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() { updates++; Note("Update"); }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnTriggerEnter2D(Collider2D other) => Note("Enter " + other.name);
    public override void OnTriggerExit2D(Collider2D other) => Note("Exit " + other.name);
    public override void OnApplicationPause(bool paused) => Note("Pause " + paused);
    public override void OnApplicationQuit() => Note("Quit");
}
