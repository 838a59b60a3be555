#version 330
// Baked level meshes and single draws: vertex colours times the material colour and picture.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightVP;
out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragLight;
out vec2 fragTexCoord;
void main()
{
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    fragLight = lightVP * matModel * vec4(vertexPosition, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
