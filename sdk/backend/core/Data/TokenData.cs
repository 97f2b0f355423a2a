using Newtonsoft.Json;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>The player's token pair, both compact JSON Web Tokens. Secrets: never logged or shown.</summary>
public sealed class TokenData
{
    public string Access = "";
    public string Refresh = "";

    /// <summary>Both tokens must be valid; otherwise a plain error "Invalid token".</summary>
    public void Validate()
    {
        if (!JwtUtils.IsTokenValid(Access) || !JwtUtils.IsTokenValid(Refresh))
            throw new InvalidOperationException("Invalid token");
    }

    /// <summary>Takes over a validated pair; an invalid one leaves this record as it was.</summary>
    public TokenData ChangeTokenData(TokenData tokens)
    {
        tokens.Validate();
        Access = tokens.Access;
        Refresh = tokens.Refresh;
        return this;
    }

    /// <summary>A pair read from an answer, or null when either token is missing.</summary>
    internal static TokenData? FromAnswer(string? json)
    {
        TokenData? t;
        try { t = Engine.Storage.JsonGeneral.FromJson<TokenData>(json ?? ""); }
        catch (JsonException) { return null; }
        return t == null || string.IsNullOrEmpty(t.Access) || string.IsNullOrEmpty(t.Refresh) ? null : t;
    }

    public override string ToString() => "TokenData(redacted)";
}
