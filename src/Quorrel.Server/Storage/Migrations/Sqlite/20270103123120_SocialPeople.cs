/*
 * Creates the SocialPeople table with its indexes on SQLite, and Down drops it with everyone in
 * it. The table has no foreign key, so these people are stored independently of player accounts.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Quorrel.Server.Storage.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class SocialPeople : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite doesn't enforce the lengths given here, so code that writes a row has to keep
            // to them itself. Times are stored as text with the year first, so comparing the text
            // also compares the times.
            migrationBuilder.CreateTable(
                name: "SocialPeople",
                columns: table => new
                {
                    Id = table.Column<string>(type: "TEXT", maxLength: 32, nullable: false),
                    Name = table.Column<string>(type: "TEXT", maxLength: 40, nullable: false),
                    UserName = table.Column<string>(type: "TEXT", maxLength: 30, nullable: true),
                    UserNameKey = table.Column<string>(type: "TEXT", maxLength: 30, nullable: true),
                    PasswordHash = table.Column<string>(type: "TEXT", maxLength: 200, nullable: true),
                    CreatedAt = table.Column<DateTime>(type: "TEXT", nullable: false),
                    CreatedFrom = table.Column<string>(type: "TEXT", maxLength: 32, nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_SocialPeople", x => x.Id);
                });

            migrationBuilder.CreateIndex(
                name: "IX_SocialPeople_CreatedAt",
                table: "SocialPeople",
                column: "CreatedAt");

            // Not unique: several people may share one CreatedFrom value.
            migrationBuilder.CreateIndex(
                name: "IX_SocialPeople_CreatedFrom",
                table: "SocialPeople",
                column: "CreatedFrom");

            // Uniqueness rests on the key, not on UserName as written. SQLite allows many nulls in
            // a unique index, so any number of people can be without a user name.
            migrationBuilder.CreateIndex(
                name: "IX_SocialPeople_UserNameKey",
                table: "SocialPeople",
                column: "UserNameKey",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropTable(
                name: "SocialPeople");
        }
    }
}
