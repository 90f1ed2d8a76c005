using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Mvc;

namespace Tollvane.GameCenter.Api;

/// <summary>Every body the service reads or writes, serialised by generated code.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, MaxDepth = GameCenterLimits.MaxJsonDepth)]
[JsonSerializable(typeof(GuestCreated))]
[JsonSerializable(typeof(SignInRequest))]
[JsonSerializable(typeof(SignedIn))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(SessionTokens))]
[JsonSerializable(typeof(AccountAnswer))]
[JsonSerializable(typeof(SnapshotAnswer))]
[JsonSerializable(typeof(SnapshotAnswer[]))]
[JsonSerializable(typeof(SnapshotUploadRequest))]
[JsonSerializable(typeof(SnapshotStored))]
[JsonSerializable(typeof(PurchaseStartRequest))]
[JsonSerializable(typeof(PurchaseStarted))]
[JsonSerializable(typeof(PurchaseVerifyRequest))]
[JsonSerializable(typeof(PurchaseAnswer))]
[JsonSerializable(typeof(PurchaseAnswer[]))]
[JsonSerializable(typeof(PurchaseFinished))]
[JsonSerializable(typeof(RedeemRequest))]
[JsonSerializable(typeof(RedeemAnswer))]
[JsonSerializable(typeof(IssueCodeRequest))]
[JsonSerializable(typeof(IssuedCode))]
[JsonSerializable(typeof(ProblemDetails))]
[JsonSerializable(typeof(HttpValidationProblemDetails))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(string))]
public sealed partial class GameCenterJsonContext : JsonSerializerContext;
