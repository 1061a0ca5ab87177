/*
 * Starts server processes and checks what they print and how they serve. Two tests put passwords
 * and a key into the environment, then search the captured output for them, once after a normal
 * run and once after a start that fails. The third writes a self-signed certificate to a temporary
 * folder and posts a result over HTTPS.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Kavel.Server.Tests.Fixtures;
using static Kavel.Server.Tests.Fixtures.BoardClient;

namespace Kavel.Server.Tests;

[Collection(BoardsCollection.Name)]
public sealed class SecretsTests(BoardFixture boards)
{
    [SkippableFact]
    public async Task ThePostgresPassword_AndThePrivateKey_NeverReachTheLog()
    {
        boards.SkipUnless(BoardFixture.Postgres);
        boards.StoreArgs(BoardFixture.Postgres, out var env);
        // The test cluster trusts local connections, so any password is accepted and must stay unseen.
        env["KAVEL_LB_POSTGRES"] += ";Password=hunter2-pg-secret";
        env["KAVEL_LB_PRIVATE_KEY"] = "board-private-key-secret";
        using var server = await ServerProcess.StartAsync([], env);
        // One accepted post and one refused request run before the output is searched, so both
        // paths have had their chance to log.
        await server.PostResult("HighScores_Secret", "Ann", 1, 1);
        await Send(server.Endpoint, "get_scores=true&tableID=bad");
        Assert.Equal(0, await server.TerminateAsync());
        // The description without the password must be there, so the two absence checks below
        // cannot pass on empty output.
        Assert.Contains("(PostgreSQL postgres@127.0.0.1", server.Output);
        Assert.DoesNotContain("hunter2-pg-secret", server.Output);
        Assert.DoesNotContain("board-private-key-secret", server.Output);
    }

    [Fact]
    public async Task AStorageThatCannotBeReached_StopsTheStartNamingItWithoutThePassword()
    {
        var env = new Dictionary<string, string?>
        {
            ["KAVEL_LB_POSTGRES"] = "Host=127.0.0.1;Port=1;Username=lb;Password=hunter2-pg-secret;Database=boards;Timeout=2",
        };
        var (code, output) = await ServerProcess.RunToExitAsync([], env);
        Assert.Equal(1, code);
        // The message keeps user, host, port and database but drops the password; the shorter
        // "hunter2" below also catches a cut-off copy of it.
        Assert.Contains("cannot open the board storage (PostgreSQL lb@127.0.0.1:1/boards)", output);
        Assert.DoesNotContain("hunter2", output);
    }

    [Fact]
    public async Task WithACertificate_TheBoardIsServedOverHttps()
    {
        string folder = Directory.CreateTempSubdirectory("kavel-cert-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var san = new SubjectAlternativeNameBuilder();
            san.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(san.Build());
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            string pem = Path.Combine(folder, "board.pem");
            // Certificate and private key share one file because --https-cert gets a single path.
            File.WriteAllText(pem, cert.ExportCertificatePem() + "\n" + key.ExportPkcs8PrivateKeyPem());

            var args = boards.StoreArgs(BoardFixture.Sqlite, out var env);
            using var server = await ServerProcess.StartAsync([.. args, "--https-cert", pem], env);
            Assert.StartsWith("https://", server.BaseUrl);

            // No trusted authority signed this certificate, so default validation would refuse it;
            // the callback accepts just the one made above, by thumbprint.
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == cert.Thumbprint,
            };
            using var http = new HttpClient(handler);
            var content = new StringContent("post_leaderboard=true&tableID=HighScores_Tls&name=Ann&score=7&time=9");
            content.Headers.ContentType = new("application/x-www-form-urlencoded");
            using var response = await http.PostAsync(server.Endpoint, content);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("OK\n", await response.Content.ReadAsStringAsync());
        }
        finally
        {
            // The using declarations inside the try are disposed before this runs, so the server
            // is released before its certificate folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }
}
