using Microsoft.Extensions.Options;

namespace Tambrix.GameServer.Hosting;

/// <summary>Turns the problems found while reading the options into the failure that stops the start.</summary>
public sealed class ServerOptionsValidator : IValidateOptions<ServerOptions>
{
    public ValidateOptionsResult Validate(string? name, ServerOptions options) =>
        options.Problems.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(options.Problems);
}
