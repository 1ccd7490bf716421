using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Quorrel.Server.Backend;
using Quorrel.Server.Storage;

namespace Quorrel.Server.Social;

/// <summary>
/// Brings the people of the file the network kept before (<c>social/identities.json</c>: ids and names) into
/// the database, once: they come without a user name or a password, which they set when they next sign in
/// (<see cref="ClaimTickets"/>). The file is then renamed, readable by this user only, so that nothing is
/// lost and the import does not run again.
/// </summary>
public static class IdentityFileImport
{
    public const string FileName = "identities.json";
    public const string ImportedSuffix = ".imported";

    private sealed record Entry(string? Id, string? Name);

    public static async Task RunAsync(IServiceProvider services, CancellationToken cancellation)
    {
        var options = services.GetRequiredService<ServerOptions>();
        var log = services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(IdentityFileImport).FullName!);
        var folder = Path.Combine(options.DataDirectory, "social");
        var file = Path.Combine(folder, FileName);
        if (!File.Exists(file)) return;
        PrivateFiles.Folder(folder);
        PrivateFiles.File(file);

        List<Entry>? entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<Entry>>(await File.ReadAllTextAsync(file, cancellation));
        }
        catch (JsonException)
        {
            log.LogWarning("The social network's former file {File} could not be read; its people were not imported", file);
            return;
        }

        var now = options.TimeProvider.GetUtcNow().UtcDateTime;
        var people = (entries ?? [])
            .Select(e => (Id: e.Id ?? "", Name: PersonRules.Name(e.Name ?? "")))
            .Where(e => e.Id.Length is > 0 and <= SocialPerson.MaxIdLength && InputText.IsPlain(e.Id) && e.Name is not null)
            .DistinctBy(e => e.Id, StringComparer.Ordinal)
            .Select((e, i) => new SocialPerson { Id = e.Id, Name = e.Name!, CreatedAt = now.AddTicks(i) })
            .ToList();

        await using (var scope = services.CreateAsyncScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<QuorrelDbContext>();
            var gate = scope.ServiceProvider.GetRequiredService<WriteGate>();
            int imported;
            try
            {
                imported = await db.InWriteTransactionAsync(gate, async () =>
                {
                    var ids = people.Select(p => p.Id).ToList();
                    var known = (await db.SocialPeople.Where(p => ids.Contains(p.Id)).Select(p => p.Id).ToListAsync(cancellation)).ToHashSet(StringComparer.Ordinal);
                    var fresh = people.Where(p => !known.Contains(p.Id)).ToList();
                    db.SocialPeople.AddRange(fresh);
                    await db.SaveChangesAsync(cancellation);
                    return fresh.Count;
                }, cancellation);
            }
            catch (DbUpdateException)
            {
                // Another server on the same database imported the same people meanwhile: the next start finds them there.
                log.LogWarning("The social network's former file was being imported elsewhere; it is kept for the next start");
                return;
            }
            log.LogInformation("Moved {Count} of {Entries} entries of the social network's former file into the database; "
                + "those people choose a password at their next sign-in (the others were there already or not valid)", imported, entries?.Count ?? 0);
        }

        var done = file + ImportedSuffix;
        File.Move(file, done, overwrite: true);
        PrivateFiles.File(done);
    }
}
