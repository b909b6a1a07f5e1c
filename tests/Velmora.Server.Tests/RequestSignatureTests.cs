/*
 * Pins the request signature to a fixed digest, so that a change in hashing, joining order or
 * letter case shows up.
 */
using Microsoft.Extensions.Configuration;
using Velmora.Server.Security;

namespace Velmora.Server.Tests;

public sealed class RequestSignatureTests
{
    [Fact]
    public void TheSignatureIsTheMd5OfTheHashedIdTheTimeStampAndTheHashedSecret()
    {
        // Only the secret is given, so the application id comes from ServerSettings itself;
        // changing it there changes the digest expected below.
        var settings = ServerSettings.Read(new ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["SigningSecret"] = "s3cr3t-9a" }).Build());

        var sign = new RequestSignature(settings).Sign("2025-03-10T17:00:00.0000000+08:00");

        // Worked out independently of this code.
        Assert.Equal("ebb30523bd1d6aa2041f11020e65714d", sign);
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", RequestSignature.Md5Hex(""));
    }
}
