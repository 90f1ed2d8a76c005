/*
 * Holds one bridge call as a method name with its arguments.
 */
namespace Tollvane.Tests.Sdk;

internal sealed record BridgeCall(string Method, object?[] Args);
