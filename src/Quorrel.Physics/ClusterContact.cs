namespace Quorrel.Physics;

/// <summary>
/// One contact of a cluster: the positions of its two balls in the cluster and the unit normal in the table plane
/// from A's centre to B's.
/// </summary>
internal readonly record struct ClusterContact(int A, int B, Vec3d Normal);
