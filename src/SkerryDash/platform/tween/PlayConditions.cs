namespace SkerryDash.Platform;

/// <summary>What a tween player does with an inactive target when it plays forward.</summary>
public enum EnableCondition { DoNothing, EnableThenPlay }

/// <summary>What a tween player does with its target once a reverse play has finished.</summary>
public enum DisableCondition { DoNotDisable, DisableAfterReverse }
