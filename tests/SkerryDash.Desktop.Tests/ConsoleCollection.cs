/*
 * Runs the "Console" collection apart from all other tests.
 */
namespace SkerryDash.Desktop.Tests;

[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection { }
