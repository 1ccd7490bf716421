/*
 * Extends the first PostgreSQL schema with a session id on tokens, a table of matches between two
 * players, and an index for sweeping recovery links. It has to run after the Initial migration,
 * whose AuthTokens, RecoveryTokens and Players tables it builds on. Up only adds, so existing rows
 * are kept. Down takes the additions away again, and with them the stored matches and session ids.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class MatchesAndSessions : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Nullable, so that token rows already in the table stay valid with no session id.
            migrationBuilder.AddColumn<string>(
                name: "SessionId",
                table: "AuthTokens",
                type: "character varying(32)",
                maxLength: 32,
                nullable: true);

            // Each player's stake has its own flag, so one can be recorded as taken without the
            // other. EndedAt, WinnerId and EndReason are nullable, so a row can be stored before
            // its match has a result.
            migrationBuilder.CreateTable(
                name: "Matches",
                columns: table => new
                {
                    Id = table.Column<string>(type: "character varying(32)", maxLength: 32, nullable: false),
                    Room = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    TableNumber = table.Column<int>(type: "integer", nullable: false),
                    Fee = table.Column<long>(type: "bigint", nullable: false),
                    PlayerOneId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    PlayerTwoId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: false),
                    PlayerOneStakeTaken = table.Column<bool>(type: "boolean", nullable: false),
                    PlayerTwoStakeTaken = table.Column<bool>(type: "boolean", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    EndedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true),
                    WinnerId = table.Column<string>(type: "character varying(16)", maxLength: 16, nullable: true),
                    EndReason = table.Column<string>(type: "character varying(20)", maxLength: 20, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Matches", x => x.Id);
                    // Neither player key cascades: deleting a player fails while a match names
                    // them in either place, so those matches have to be removed first.
                    table.ForeignKey(
                        name: "FK_Matches_Players_PlayerOneId",
                        column: x => x.PlayerOneId,
                        principalTable: "Players",
                        principalColumn: "Id");
                    table.ForeignKey(
                        name: "FK_Matches_Players_PlayerTwoId",
                        column: x => x.PlayerTwoId,
                        principalTable: "Players",
                        principalColumn: "Id");
                });

            migrationBuilder.CreateIndex(
                name: "IX_RecoveryTokens_ExpiresAt",
                table: "RecoveryTokens",
                column: "ExpiresAt");

            // Not unique, because a ticket and its entity token share one SessionId; the index
            // finds both for a logout.
            migrationBuilder.CreateIndex(
                name: "IX_AuthTokens_SessionId",
                table: "AuthTokens",
                column: "SessionId");

            // A player may stand in either column, so finding all their matches needs this index
            // and the next one.
            migrationBuilder.CreateIndex(
                name: "IX_Matches_PlayerOneId",
                table: "Matches",
                column: "PlayerOneId");

            migrationBuilder.CreateIndex(
                name: "IX_Matches_PlayerTwoId",
                table: "Matches",
                column: "PlayerTwoId");

            migrationBuilder.CreateIndex(
                name: "IX_Matches_Room",
                table: "Matches",
                column: "Room");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping the table also removes its three indexes and both foreign keys.
            migrationBuilder.DropTable(
                name: "Matches");

            migrationBuilder.DropIndex(
                name: "IX_RecoveryTokens_ExpiresAt",
                table: "RecoveryTokens");

            migrationBuilder.DropIndex(
                name: "IX_AuthTokens_SessionId",
                table: "AuthTokens");

            // The tokens themselves stay, but lose the link between a ticket and its entity token.
            migrationBuilder.DropColumn(
                name: "SessionId",
                table: "AuthTokens");
        }
    }
}
