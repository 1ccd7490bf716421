/*
 * Builds the first PostgreSQL schema: a Players table and six tables whose rows belong to a player
 * through foreign keys. EF Core runs Up when the database's migration history does not list this
 * migration yet, which is what DatabaseServices.MigrateAsync triggers, and Down when it is rolled
 * back. Players has to come first in Up and last in Down, since the other tables refer to it. A
 * database that has already run Up does not pick up later edits made here, so a schema change
 * belongs in a new migration.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class Initial : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Created before the rest because their foreign keys name Players.Id. The login and
            // name columns are nullable, so an account may hold any mix of them. Each key column
            // is as long as the name it repeats in lower case. Npgsql by default accepts only UTC
            // DateTime values for the time columns.
            migrationBuilder.CreateTable(
                name: "Players",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    EntityId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    LastLoginAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    CustomId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    FacebookId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    Email = table.Column<string>(type: "character varying(254)", maxLength: 254, nullable: true),
                    Username = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: true),
                    UsernameKey = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: true),
                    PasswordHash = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    DisplayName = table.Column<string>(type: "character varying(25)", maxLength: 25, nullable: true),
                    DisplayNameKey = table.Column<string>(type: "character varying(25)", maxLength: 25, nullable: true),
                    DataVersion = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Players", x => x.Id);
                });

            // Kind stores the number of AuthTokenKind, 0 for a session ticket and 1 for an entity
            // token, so renumbering that enum would change the meaning of rows already stored.
            migrationBuilder.CreateTable(
                name: "AuthTokens",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    Kind = table.Column<int>(type: "integer", nullable: false),
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // With the hash as the key, finding a token by its hash is an index search,
                    // and a second row with the same hash is refused.
                    table.PrimaryKey("PK_AuthTokens", x => x.Hash);
                    // Deleting a player removes their tokens in the same statement, so no token
                    // row can outlive its account.
                    table.ForeignKey(
                        name: "FK_AuthTokens_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "Friendships",
                columns: table => new
                {
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    FriendId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so a player lists the same friend at most once, while A
                    // to B and B to A are two separate rows. The key's index starts with PlayerId
                    // and so also serves listing one player's friends.
                    table.PrimaryKey("PK_Friendships", x => new { x.PlayerId, x.FriendId });
                    // Without onDelete the action is NoAction: deleting a player fails while
                    // another player's row still names them as the friend. If A and B list each
                    // other, deleting A cascades to the A to B row through PlayerId, but the B to
                    // A row has to be removed first.
                    table.ForeignKey(
                        name: "FK_Friendships_Players_FriendId",
                        column: x => x.FriendId,
                        principalTable: "Players",
                        principalColumn: "Id");
                    table.ForeignKey(
                        name: "FK_Friendships_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The database draws Id from an identity sequence unless the insert supplies a value.
            // A rolled-back insert still uses up its number, so gaps in the ids do not mean lost
            // entries.
            migrationBuilder.CreateTable(
                name: "Ledger",
                columns: table => new
                {
                    Id = table.Column<long>(type: "bigint", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Delta = table.Column<long>(type: "bigint", nullable: false),
                    Reason = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: false),
                    Reference = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: true),
                    BalanceAfter = table.Column<long>(type: "bigint", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Ledger", x => x.Id);
                    table.ForeignKey(
                        name: "FK_Ledger_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The schema sets no length limit on Key or Value. Size keeps the UTF-8 length of both
            // together, so a player's total can be summed without reading the values: key "hp"
            // with value "100" counts 5.
            migrationBuilder.CreateTable(
                name: "Records",
                columns: table => new
                {
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Key = table.Column<string>(type: "text", nullable: false),
                    Value = table.Column<string>(type: "text", nullable: false),
                    IsPublic = table.Column<bool>(type: "boolean", nullable: false),
                    LastUpdated = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    Size = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // One value per player and key: a second insert of the same key fails, so a
                    // change has to update the existing row.
                    table.PrimaryKey("PK_Records", x => new { x.PlayerId, x.Key });
                    table.ForeignKey(
                        name: "FK_Records_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // UsedAt stays null until the link is used. The sweep looks only at ExpiresAt, so a
            // used link's row can remain until it expires.
            migrationBuilder.CreateTable(
                name: "RecoveryTokens",
                columns: table => new
                {
                    Hash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    UsedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_RecoveryTokens", x => x.Hash);
                    table.ForeignKey(
                        name: "FK_RecoveryTokens_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "Wallets",
                columns: table => new
                {
                    PlayerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    Balance = table.Column<long>(type: "bigint", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false)
                },
                constraints: table =>
                {
                    // PlayerId is both primary key and foreign key, so a player has at most one
                    // wallet and a wallet cannot exist without its player.
                    table.PrimaryKey("PK_Wallets", x => x.PlayerId);
                    table.ForeignKey(
                        name: "FK_Wallets_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Serves the sweep's filter ExpiresAt <= now, which would otherwise have to scan the
            // whole table.
            migrationBuilder.CreateIndex(
                name: "IX_AuthTokens_ExpiresAt",
                table: "AuthTokens",
                column: "ExpiresAt");

            // PostgreSQL does not index foreign key columns by itself; without this index the
            // cascade from a deleted player would scan the token table.
            migrationBuilder.CreateIndex(
                name: "IX_AuthTokens_PlayerId",
                table: "AuthTokens",
                column: "PlayerId");

            // The primary key starts with PlayerId and cannot quickly answer who lists a given
            // friend. This index can, and the foreign key check on deleting a player uses the same
            // lookup.
            migrationBuilder.CreateIndex(
                name: "IX_Friendships_FriendId",
                table: "Friendships",
                column: "FriendId");

            // Keeps one change from being booked twice: a second row with the same player, reason
            // and reference is refused. PostgreSQL treats nulls as distinct here, so entries
            // without a Reference may repeat for the same player and reason.
            migrationBuilder.CreateIndex(
                name: "IX_Ledger_PlayerId_Reason_Reference",
                table: "Ledger",
                columns: new[] { "PlayerId", "Reason", "Reference" },
                unique: true);

            // Unique yet nullable: two players cannot share a CustomId, but any number may have
            // none, because nulls do not clash. The same holds for the other nullable unique
            // columns below.
            migrationBuilder.CreateIndex(
                name: "IX_Players_CustomId",
                table: "Players",
                column: "CustomId",
                unique: true);

            // Uniqueness rests on the lower-case copy: "Ann" and "ANN" both give the key "ann" and
            // clash, while DisplayName keeps the spelling.
            migrationBuilder.CreateIndex(
                name: "IX_Players_DisplayNameKey",
                table: "Players",
                column: "DisplayNameKey",
                unique: true);

            // The index compares text exactly, so addresses are unique regardless of case only
            // while Email is written in lower case.
            migrationBuilder.CreateIndex(
                name: "IX_Players_Email",
                table: "Players",
                column: "Email",
                unique: true);

            // EntityId is not nullable, so every player needs a distinct value; the entity's empty
            // default could be stored only once.
            migrationBuilder.CreateIndex(
                name: "IX_Players_EntityId",
                table: "Players",
                column: "EntityId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Players_FacebookId",
                table: "Players",
                column: "FacebookId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Players_UsernameKey",
                table: "Players",
                column: "UsernameKey",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_RecoveryTokens_PlayerId",
                table: "RecoveryTokens",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The dependent tables go first, and their indexes and foreign keys go with them.
            // Rolling back deletes the data as well as the schema.
            migrationBuilder.DropTable(
                name: "AuthTokens");

            migrationBuilder.DropTable(
                name: "Friendships");

            migrationBuilder.DropTable(
                name: "Ledger");

            migrationBuilder.DropTable(
                name: "Records");

            migrationBuilder.DropTable(
                name: "RecoveryTokens");

            migrationBuilder.DropTable(
                name: "Wallets");

            // Last, because PostgreSQL refuses to drop a table that foreign keys still refer to.
            migrationBuilder.DropTable(
                name: "Players");
        }
    }
}
