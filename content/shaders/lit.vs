#version 330
// Baked level meshes and single draws: vertex colours times the material colour and picture, lit per corner.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform mat4 lightVP;
uniform vec3 toLight;
uniform vec3 skyAmbient;
uniform vec3 groundAmbient;
out vec4 fragColor;
out vec4 fragLight;
out vec2 fragTexCoord;
out vec3 fragAmbient;
out float fragFacing;
void main()
{
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    // Flat colours under diffuse light only: the light varies little across a face, so the corners carry it.
    fragFacing = dot(n, toLight);
    fragAmbient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
    fragColor = vertexColor;
    fragTexCoord = vertexTexCoord;
    fragLight = lightVP * matModel * vec4(vertexPosition, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
