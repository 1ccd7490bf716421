/*
 * Creates the tables for player ratings on SQLite: PlayerRatings holds one current row per player,
 * and MatchRatingChanges holds the rating before and after a match for each player in it. Both
 * refer to tables that must already exist, but not to each other, so Down can drop them in either
 * order.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Ratings : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "MatchRatingChanges",
                columns: table => new
                {
                    MatchId = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    PlayerId = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Before = table.Column<double>(type: "REAL", nullable: false),
                    After = table.Column<double>(type: "REAL", nullable: false)
                },
                constraints: table =>
                {
                    // One change per player and match: a second insert for the same pair fails, so
                    // a match can't be recorded twice for one player.
                    table.PrimaryKey("PK_MatchRatingChanges", x => new { x.MatchId, x.PlayerId });
                    table.ForeignKey(
                        name: "FK_MatchRatingChanges_Matches_MatchId",
                        column: x => x.MatchId,
                        principalTable: "Matches",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // No delete action is given, unlike the match key above. With foreign keys
                    // enforced, a player can't be deleted while these rows refer to them, whereas
                    // deleting the match removes them.
                    table.ForeignKey(
                        name: "FK_MatchRatingChanges_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id");
                });

            migrationBuilder.CreateTable(
                name: "PlayerRatings",
                columns: table => new
                {
                    PlayerId = table.Column<string>(type: "TEXT", maxLength: 16, nullable: false),
                    Rating = table.Column<double>(type: "REAL", nullable: false),
                    Deviation = table.Column<double>(type: "REAL", nullable: false),
                    Volatility = table.Column<double>(type: "REAL", nullable: false),
                    RatedMatches = table.Column<int>(type: "INTEGER", nullable: false),
                    UpdatedAt = table.Column<DateTime>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    // PlayerId is both primary and foreign key, so a player has at most one
                    // rating, and it can't exist without the account. Deleting the account deletes
                    // it.
                    table.PrimaryKey("PK_PlayerRatings", x => x.PlayerId);
                    table.ForeignKey(
                        name: "FK_PlayerRatings_Players_PlayerId",
                        column: x => x.PlayerId,
                        principalTable: "Players",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The primary key starts with MatchId and is no help in a search by player alone, so
            // that search gets its own index.
            migrationBuilder.CreateIndex(
                name: "IX_MatchRatingChanges_PlayerId",
                table: "MatchRatingChanges",
                column: "PlayerId");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "MatchRatingChanges");

            migrationBuilder.DropTable(
                name: "PlayerRatings");
        }
    }
}
