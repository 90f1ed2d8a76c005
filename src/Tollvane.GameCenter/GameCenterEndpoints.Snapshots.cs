/*
 * Reads and uploads the signed-in account's cloud save and lists its archived ones. An upload
 * names the revision it was built on, and the store decides whether to take it or report a
 * conflict. A conflict answer carries the current save, so the client can settle it without
 * another read.
 */
using Tollvane.GameCenter.Api;
using Tollvane.GameCenter.Store;

namespace Tollvane.GameCenter;

public static partial class GameCenterEndpoints
{
    private static void MapSnapshots(RouteGroupBuilder v1)
    {
        v1.MapGet("/snapshot", (HttpRequest request, GameCenterService service) => Authorized(request, service, userId =>
            service.Store.ReadSnapshot(userId) is { } snapshot
                ? Results.Json(Answer(snapshot), GameCenterJsonContext.Default.SnapshotAnswer)
                : GameCenterService.Problem(404, "SNAPSHOT_NOT_FOUND", "The account has no cloud save yet.")));

        v1.MapGet("/snapshot/archive", (HttpRequest request, GameCenterService service) => Authorized(request, service, userId =>
            Results.Json(service.Store.ReadArchivedSnapshots(userId).Select(Answer).ToArray(), GameCenterJsonContext.Default.SnapshotAnswerArray)));

        v1.MapPut("/snapshot", (HttpContext context, GameCenterService service) => AuthorizedAsync(context, service, GameCenterJsonContext.Default.SnapshotUploadRequest, (userId, upload) =>
        {
            // Revision 0 is accepted as a base; only negative ones are refused.
            if (upload.Snapshot is null || upload.BaseRevision < 0 || string.IsNullOrEmpty(upload.DeviceId))
            {
                return GameCenterService.Problem(400, "INVALID_REQUEST", "An upload names its base revision, its snapshot and its device.");
            }

            var result = service.Store.UploadSnapshot(userId, upload.BaseRevision, upload.Snapshot, upload.SavedAt, upload.DeviceId);
            // On a conflict, result.Revision is the cloud's revision, not the client's. For
            // example, an upload based on 3 that meets revision 5 gets a 409 with currentRevision
            // 5. The current save is null when the store returns none.
            return result.Stored
                ? Results.Json(new SnapshotStored(result.Revision), GameCenterJsonContext.Default.SnapshotStored)
                : GameCenterService.Problem(409, "SNAPSHOT_CONFLICT", $"The cloud save moved to revision {result.Revision}.",
                    ("currentRevision", result.Revision), ("current", result.Current is null ? null : Answer(result.Current)));
        }));
    }

    private static SnapshotAnswer Answer(CloudSnapshot snapshot) => new(snapshot.Revision, snapshot.SnapshotJson, snapshot.Hash, snapshot.SavedAt, snapshot.DeviceId);
}
