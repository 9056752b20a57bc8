using System.Security.Cryptography;
using System.Text.Json;
using Lexicosmos.WordService.Tests.Support;

namespace Lexicosmos.WordService.Tests.Ids;

/// <summary>Replicas are stateless apart from their key: any replica serves a client that another one registered.</summary>
public sealed class ReplicaTests
{
    [Fact]
    public async Task Two_service_processes_sharing_the_id_key_accept_each_others_ids_and_answer_alike()
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        string[] models =
        [
            $"--WordService:Languages:en:Model={TestModels.WriteTemp(TestModels.Small())}",
            $"--WordService:Languages:xx:Model={TestModels.WriteTemp(TestModels.Other())}",
            "--WordService:Languages:xx:Name=Testish",
            "--WordService:WarmUpQueries=20",
        ];
        var starting = new[]
        {
            ServiceProcess.StartAsync([.. models, $"--WordService:IdKey={key}"]),
            ServiceProcess.StartAsync([.. models, $"--WordService:IdKey={key}"]),
            ServiceProcess.StartAsync([.. models, $"--WordService:IdKey={Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))}"]),
        };
        await Task.WhenAll(starting.Select(t => (Task)t).ToArray()).ContinueWith(_ => { }); // start all, then own each
        await using var a = await starting[0];
        await using var b = await starting[1];
        await using var stranger = await starting[2];

        // Registered with replica a for the second language, whose words only that model knows.
        var id = await a.Client.InitializeAsync("xx");
        (string, string)[] neighbours = [("id", id), ("word", "luna"), ("amount", "5")];
        (string, string)[] analogy = [("id", id), ("worda", "sol"), ("wordb", "luna"), ("wordc", "terra"), ("amount", "3")];
        var fromA = await a.Client.PostFormAsync("/neighbours", neighbours);
        var fromB = await b.Client.PostFormAsync("/neighbours", neighbours);
        var analogyA = await a.Client.PostFormAsync("/analogy", analogy);
        var analogyB = await b.Client.PostFormAsync("/analogy", analogy);
        var fromStranger = await stranger.Client.PostFormAsync("/neighbours", neighbours);

        Assert.Equal(200, (int)fromB.Response.StatusCode);
        Assert.Equal("Luna", fromB.Body.GetProperty("message").GetProperty("word_labels")[0].GetString());
        Assert.Equal(Message(fromA.Body), Message(fromB.Body));
        Assert.Equal(Message(analogyA.Body), Message(analogyB.Body));

        // A replica with another key cannot verify the id, so it serves the default language, which lacks the word.
        Assert.NotEqual(Message(fromA.Body), Message(fromStranger.Body));
    }

    static string Message(JsonElement reply) => reply.GetProperty("message").GetRawText();
}
